namespace Lexary;

/// <summary>Reading direction of a language, from its sheet cell "LANGUAGE_DIRECTION" ("rtl" is right-to-left).</summary>
public enum LanguageDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
}

/// <summary>Something that shows localized text and must set it again when the language changes.</summary>
public interface ILocalize
{
    void OnLocalize();
}

namespace Ostra_Framework;

/// <summary>The font style of a <see cref="CustomHeaderAttribute"/>.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}

// Inspector markers: the editor's drawers read them; at run time they carry their settings and do nothing.

/// <summary>A header drawn above a field in the inspector.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class CustomHeaderAttribute : Attribute
{
    public readonly string text;
    public readonly float spacing;
    public readonly FontStyle style;

    public CustomHeaderAttribute(string text, float spacing, FontStyle style = FontStyle.Normal)
    {
        this.text = text;
        this.spacing = spacing;
        this.style = style;
    }

    public CustomHeaderAttribute(string text, FontStyle style = FontStyle.Normal) : this(text, 8f, style) { }
}

/// <summary>Edits a text field as a date.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DateAttribute : Attribute
{
}

/// <summary>Edits an enumeration field with a pop-up list.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumPopupAttribute : Attribute
{
}

/// <summary>Edits an integer field as a layer.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute
{
}

namespace Quorvik.Inventory;

/// <summary>
/// The span of dates over which the answers of the modifiers asked so far stay the same, as their time windows
/// say, and the save variables their conditions read; <see cref="Volatile"/> when it rests on too many to check.
/// </summary>
internal struct AnswerSpan
{
    public DateTime From;
    public DateTime Until;
    public bool Volatile;
    /// <summary>Save variables the answer read, with the value text each had; while each still has that very text the answer stands.</summary>
    public VariableInput Input0, Input1;
    public int Inputs;

    /// <summary>Notes a variable a condition read; an answer resting on more than two is not remembered.</summary>
    public void Read(Quorvik.ZephFramework.VariableBase variable, string? text)
    {
        if (Inputs == 0) Input0 = new(variable, text);
        else if (Inputs == 1) Input1 = new(variable, text);
        else Volatile = true;
        Inputs++;
    }

    /// <summary>Every variable read still holds the same text object (a write always stores a new one).</summary>
    public readonly bool InputsUnchanged => Inputs == 0 || Input0.Unchanged && (Inputs == 1 || Input1.Unchanged);

    public static AnswerSpan Always => new() { From = DateTime.MinValue, Until = DateTime.MaxValue };

    public void Narrow(DateTime from, DateTime until)
    {
        if (from > From) From = from;
        if (until < Until) Until = until;
    }
}

internal readonly record struct VariableInput(Quorvik.ZephFramework.VariableBase Variable, string? Text)
{
    public bool Unchanged => ReferenceEquals(Variable.Value, Text);
}

/// <summary>
/// Which modifier of a list applies, remembered with the span of dates it holds for, so that a store asked about
/// many slots at the same moment does not walk every list again. An answer stands while its time windows say
/// the same and the save variables its conditions read still hold the same values; an edit of any window or
/// condition, or any change to the list, forgets it.
/// </summary>
internal struct ModifierPick
{
    /// <summary>Raised by every edit of a time window or a condition, so remembered picks are not trusted after it.</summary>
    internal static int Edits;

    int index;
    int version;
    int edits;
    List<NEconomyModifier>? list;
    DateTime from;
    DateTime until;
    AnswerSpan inputs;
    bool known;

    /// <summary>The position of the last modifier of <paramref name="modifiers"/> that applies at <paramref name="date"/>, or -1.</summary>
    public int Last(List<NEconomyModifier>? modifiers, DateTime date)
    {
        if (modifiers is null) return -1;
        if (Knows(modifiers, date)) return index;
        var span = AnswerSpan.Always;
        var found = -1;
        for (int i = modifiers.Count - 1; i >= 0; i--)
            if (modifiers[i] is { } m && m.Evaluate(date, ref span)) { found = i; break; }
        Remember(modifiers, found, span);
        return found;
    }

    /// <summary>The position of the first modifier of <paramref name="modifiers"/> that applies at <paramref name="date"/>, or -1.</summary>
    public int First(List<NEconomyModifier>? modifiers, DateTime date)
    {
        if (modifiers is null) return -1;
        if (Knows(modifiers, date)) return index;
        var span = AnswerSpan.Always;
        var found = -1;
        for (int i = 0; i < modifiers.Count; i++)
            if (modifiers[i] is { } m && m.Evaluate(date, ref span)) { found = i; break; }
        Remember(modifiers, found, span);
        return found;
    }

    readonly bool Knows(List<NEconomyModifier> modifiers, DateTime date) =>
        known && ReferenceEquals(list, modifiers) && version == ListVersion<NEconomyModifier>.Of(modifiers) && edits == Edits && date >= from && date <= until && inputs.InputsUnchanged;

    void Remember(List<NEconomyModifier> modifiers, int found, AnswerSpan span)
    {
        index = found;
        list = modifiers;
        version = ListVersion<NEconomyModifier>.Of(modifiers);
        edits = Edits;
        from = span.From;
        until = span.Until;
        inputs = span;
        known = !span.Volatile && span.From <= span.Until;
    }
}

/// <summary>A text wrapper, for record variables that hold one text.</summary>
[Serializable]
public class genericClass
{
    public string value = "";

    public genericClass() { }
    public genericClass(string value) => this.value = value;

    public override string ToString() => value;
    public override bool Equals(object? obj) => obj is genericClass o && o.value == value;
    public override int GetHashCode() => value?.GetHashCode() ?? 0;
}

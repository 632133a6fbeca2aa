namespace Trelvo.Runtime;

/// <summary>One designer-made sequence of gate numbers (1-based entries of the gate pool's templates).</summary>
[Serializable]
public class ReturningOrder
{
    public List<int> returningOrder = new();

    public List<int> Order => returningOrder;
}

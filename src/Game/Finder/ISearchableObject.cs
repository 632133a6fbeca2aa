namespace Trelvo.Runtime;

/// <summary>Marks a single-instance component that <see cref="ObjectFinder.Find{T}"/> can find by its exact type.</summary>
public interface ISearchableObject { }

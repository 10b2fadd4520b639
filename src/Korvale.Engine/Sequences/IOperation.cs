namespace Korvale.Engine;

/// <summary>An outside operation a timed sequence can wait for.</summary>
public interface IOperation
{
    bool IsDone { get; }
}

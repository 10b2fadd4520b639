/*
 * Aborts script parsing at the first malformed line, counted from 1.
 */
namespace Korvale.Engine;

public sealed class InputScriptException(int line, string problem)
    : Exception($"input script line {line}: {problem}")
{
    public int Line { get; } = line;
}

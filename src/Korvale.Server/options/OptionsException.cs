namespace Korvale.Server.Options;

/// <summary>A bad option or value; the message is one line for standard error.</summary>
public sealed class OptionsException : Exception
{
    public OptionsException()
    {
    }

    public OptionsException(string message) : base(message)
    {
    }

    public OptionsException(string message, Exception inner) : base(message, inner)
    {
    }
}

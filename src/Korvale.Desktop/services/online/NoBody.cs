namespace Korvale.Desktop.Services.Online;

/// <summary>An answer whose body the client does not need (a reported event).</summary>
public sealed class NoBody
{
    public static readonly NoBody Value = new();

    private NoBody()
    {
    }
}

namespace Korvale.Platform;

/// <summary>Writing whole files (the share image). Failures are reported, never thrown.</summary>
public interface IFileWriter
{
    /// <summary>Writes the bytes to the path, replacing any file there; false with a reason on failure.</summary>
    bool TryWriteAllBytes(string path, byte[] bytes, out string? error);
}

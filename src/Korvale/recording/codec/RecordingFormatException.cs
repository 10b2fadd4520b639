namespace Korvale.Recording.Codec;

/// <summary>A byte sequence that is not a readable run recording: the message says why, in one
/// line. <see cref="RecordingCodec"/> throws no other exception for bad input.</summary>
public sealed class RecordingFormatException : Exception
{
    public RecordingFormatException()
    {
    }

    public RecordingFormatException(string message) : base(message)
    {
    }

    public RecordingFormatException(string message, Exception innerException) : base(message, innerException)
    {
    }
}

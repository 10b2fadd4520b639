namespace Korvale.Recording.Codec;

/// <summary>A recording's file bytes in native memory
/// (<see cref="RecordingCodec.EncodeUnmanaged"/>); disposing frees it, after which the bytes must
/// not be read.</summary>
public sealed class EncodedRecording : IDisposable
{
    private readonly ByteSink _file;

    internal EncodedRecording(ByteSink file) => _file = file;

    /// <summary>The whole file, valid until <see cref="Dispose"/>.</summary>
    public ReadOnlyMemory<byte> Bytes => _file.WrittenMemory;

    public int Length => _file.Length;

    public void Dispose() => _file.Dispose();
}

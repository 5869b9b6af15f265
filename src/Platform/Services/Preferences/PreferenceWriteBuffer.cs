using System.Buffers;
using System.Text.Json;

namespace Platform.Services.Preferences;

/// <summary>
/// What a profile file's contents are written with, kept from one save to the next: the bytes, the JSON writer of
/// its keys and values, and the list their order is sorted in. A save at every coin landing then makes no garbage
/// on the game thread. The bytes stay valid until the next write into the same buffer.
/// </summary>
public sealed class PreferenceWriteBuffer
{
    internal PreferenceWriteBuffer(JsonWriterOptions options)
    {
        Output = new ArrayBufferWriter<byte>(1024);
        Json = new Utf8JsonWriter(Output, options);
    }

    /// <summary>The contents last written.</summary>
    public ReadOnlyMemory<byte> Written => Output.WrittenMemory;

    internal ArrayBufferWriter<byte> Output { get; }

    internal Utf8JsonWriter Json { get; }

    internal List<string> Keys { get; } = new();
}

using System.Buffers.Binary;

namespace EggTumble.Engine;

/// <summary>
/// A sound held in memory as 16-bit PCM, interleaved by channel. Content ships sounds as WAV files
/// (16-bit PCM, mono or stereo, any rate); <see cref="FromWav"/> reads them.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] data;

    /// <summary>A clip of <paramref name="interleaved"/> samples (frames × channels).</summary>
    public AudioClip(string name, int frequency, int channels, short[] interleaved)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "the sample rate must be positive");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "only mono and stereo clips are supported");
        ArgumentNullException.ThrowIfNull(interleaved);
        if (interleaved.Length % channels != 0) throw new ArgumentException("the sample count is not a whole number of frames", nameof(interleaved));
        this.name = name;
        this.frequency = frequency;
        this.channels = channels;
        data = interleaved;
    }

    /// <summary>A silent clip of a given length, for tests and placeholders.</summary>
    public static AudioClip Silent(string name, float seconds, int frequency = 22050, int channels = 1)
        => new(name, frequency, channels, new short[Math.Max(0, (int)Math.Round(seconds * frequency)) * channels]);

    public string name { get; }

    /// <summary>Samples per second of one channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in sample frames (samples of one channel).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The PCM samples, interleaved by channel.</summary>
    public ReadOnlySpan<short> Data => data;

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";

    /// <summary>
    /// Parses a RIFF/WAVE byte stream holding 16-bit PCM. Chunks other than "fmt " and "data" are
    /// skipped (with their pad byte when odd-sized); a data chunk whose declared size runs past the
    /// end of the file is read up to the end. Throws <see cref="InvalidDataException"/> for anything else.
    /// </summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int format = -1, channelCount = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        ReadOnlySpan<byte> pcm = default;
        bool haveData = false;

        int pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            int bodyStart = pos + 8;
            int available = bytes.Length - bodyStart;
            int size = declared > (uint)available ? available : (int)declared;
            var body = bytes.Slice(bodyStart, size);

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("the format chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channelCount = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(body[4..]));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                if (format == 0xFFFE)
                {
                    // Extensible format: the real format code is the first two bytes of the sub-format GUID.
                    if (size < 26) throw new InvalidDataException("the extensible format chunk is too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8) && !haveData)
            {
                pcm = body;
                haveData = true;
            }

            long next = (long)bodyStart + declared + (declared & 1);
            if (next > bytes.Length) break;
            pos = (int)next;
        }

        if (!haveFormat) throw new InvalidDataException("no format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (format != 1) throw new InvalidDataException($"format {format} is not PCM");
        if (bits != 16) throw new InvalidDataException($"{bits}-bit samples are not supported (16-bit only)");
        if (channelCount is < 1 or > 2) throw new InvalidDataException($"{channelCount} channels are not supported (mono or stereo only)");
        if (rate <= 0) throw new InvalidDataException("the sample rate is zero");
        int frameBytes = 2 * channelCount;
        if (blockAlign != 0 && blockAlign != frameBytes) throw new InvalidDataException($"block alignment {blockAlign} does not match {channelCount} channel(s) of 16 bits");

        int frames = pcm.Length / frameBytes;
        var samples = new short[frames * channelCount];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2));
        return new AudioClip(name, rate, channelCount, samples);
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file image.</summary>
    public byte[] ToWav()
    {
        int dataBytes = data.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], (uint)(36 + dataBytes));
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(s[24..], (uint)frequency);
        BinaryPrimitives.WriteUInt32LittleEndian(s[28..], (uint)(frequency * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(s[40..], (uint)dataBytes);
        for (int i = 0; i < data.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], data[i]);
        return bytes;
    }
}

/*
 * Converts between float samples and little-endian WAVE files. Writing goes through WriteHeader
 * and then WriteSamples, the two steps WavFileSink also calls for a file that grows block by
 * block. The small helpers Ascii, U32 and U16 share one offset that moves along the header as
 * fields are added. Reading loads the whole file, walks its chunks, remembers the last fmt chunk
 * and returns a clip at the first data chunk, so fmt has to come before data.
 */
using System.Buffers.Binary;
using System.Text;

namespace Mawpole.Engine.Audio;

/// <summary>Reads and writes RIFF WAVE files: 16-bit integer or 32-bit float samples, one or two channels.</summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Float32)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Write(path, clip.GetData(), clip.channels, clip.frequency, format);
    }

    public static void Write(string path, ReadOnlySpan<float> interleaved, int channels, int sampleRate, WavSampleFormat format = WavSampleFormat.Float32)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        // The frame count is a whole-number division: 10 samples in 2 channels give 5 frames.
        WriteHeader(stream, channels, sampleRate, format, interleaved.Length / channels);
        WriteSamples(stream, interleaved, format);
    }

    /// <summary>The header for a file of <paramref name="frames"/> sample frames; <see cref="WavFileSink"/> rewrites it when it closes.</summary>
    internal static void WriteHeader(Stream stream, int channels, int sampleRate, WavSampleFormat format, long frames)
    {
        var bytesPerSample = format == WavSampleFormat.Float32 ? 4 : 2;
        var dataBytes = frames * channels * bytesPerSample;
        var isFloat = format == WavSampleFormat.Float32;
        // The length of the header depends on the format alone, 44 bytes for 16-bit and 58 for
        // float. That is why WavFileSink can write it again over the first one without touching
        // the samples.
        var fmtSize = isFloat ? 18 : 16;
        // Counts all that follows the first 8 bytes: the WAVE tag, the fmt chunk with its 8-byte
        // head, the fact chunk for float, and the data head with its samples. This comes to 36 +
        // dataBytes for 16-bit and 50 + dataBytes for float.
        var riffSize = 4 + (8 + fmtSize) + (isFloat ? 12 : 0) + 8 + dataBytes;
        Span<byte> h = stackalloc byte[12 + 8 + 18 + 12 + 8];
        var o = 0;
        Ascii(h, ref o, "RIFF");
        // The field holds 32 bits while the size is computed in 64, so a larger size is capped
        // here instead of wrapping round to a small number.
        U32(h, ref o, (uint)Math.Min(riffSize, uint.MaxValue));
        Ascii(h, ref o, "WAVE");
        Ascii(h, ref o, "fmt ");
        U32(h, ref o, (uint)fmtSize);
        U16(h, ref o, isFloat ? FormatFloat : FormatPcm);
        U16(h, ref o, (ushort)channels);
        U32(h, ref o, (uint)sampleRate);
        U32(h, ref o, (uint)(sampleRate * channels * bytesPerSample));
        U16(h, ref o, (ushort)(channels * bytesPerSample));
        U16(h, ref o, (ushort)(bytesPerSample * 8));
        if (isFloat)
        {
            // A float fmt body ends with the length of its extension, zero here, and is followed
            // by a fact chunk whose 4 bytes hold the frame count.
            U16(h, ref o, 0);
            Ascii(h, ref o, "fact");
            U32(h, ref o, 4);
            U32(h, ref o, (uint)Math.Min(frames, uint.MaxValue));
        }

        Ascii(h, ref o, "data");
        U32(h, ref o, (uint)Math.Min(dataBytes, uint.MaxValue));
        stream.Write(h[..o]);
    }

    internal static void WriteSamples(Stream stream, ReadOnlySpan<float> samples, WavSampleFormat format)
    {
        // Samples are converted through a fixed stack buffer, 1024 floats or 2048 shorts per
        // stream write, so a block of any length needs no heap array.
        Span<byte> chunk = stackalloc byte[4096];
        var size = format == WavSampleFormat.Float32 ? 4 : 2;
        var per = chunk.Length / size;
        for (var start = 0; start < samples.Length; start += per)
        {
            var part = samples.Slice(start, Math.Min(per, samples.Length - start));
            for (var i = 0; i < part.Length; i++)
            {
                // NaN and infinities become silence, in both formats.
                var x = float.IsFinite(part[i]) ? part[i] : 0f;
                if (format == WavSampleFormat.Float32)
                {
                    BinaryPrimitives.WriteSingleLittleEndian(chunk[(i * 4)..], x);
                }
                else
                {
                    // Clamping comes before the cast so that loud samples flatten instead of
                    // wrapping: 1.5 scales to 49150.5 and is stored as 32767.
                    var v = (short)Math.Clamp(MathF.Round(x * 32767f), -32768f, 32767f);
                    BinaryPrimitives.WriteInt16LittleEndian(chunk[(i * 2)..], v);
                }
            }

            stream.Write(chunk[..(part.Length * size)]);
        }
    }

    /// <summary>Reads a 16-bit integer or 32-bit float file of one or two channels into a clip named after the file.</summary>
    public static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The length test comes first because the two tags are read from bytes 0 to 11.
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
        {
            throw new InvalidDataException($"{path} is not a WAVE file");
        }

        ushort format = 0;
        ushort channels = 0;
        var rate = 0;
        ushort bits = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, pos, 4);
            // A declared size beyond the end of the file is cut to the bytes that are left, so a
            // truncated file still yields the samples it has.
            var size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(pos + 4)), (uint)(bytes.Length - pos - 8));
            var body = bytes.AsSpan(pos + 8, size);
            if (id == "fmt " && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible form keeps the real format code in the first two bytes of its
                // sub-format, at offset 24, hence the need for at least 26 bytes.
                if (format == FormatExtensible && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                }
            }
            else if (id == "data")
            {
                // If no fmt chunk has been seen yet, format is still 0 and this throws.
                var data = format switch
                {
                    FormatFloat when bits == 32 => ReadFloat(body),
                    FormatPcm when bits == 16 => ReadPcm16(body),
                    _ => throw new InvalidDataException($"{path}: only 16-bit integer and 32-bit float samples are read"),
                };
                // Drops an incomplete last frame: 7 samples in 2 channels become 6. The Max avoids
                // a division by zero when the header gives no channels.
                return new AudioClip(Path.GetFileNameWithoutExtension(path), data[..(data.Length - (data.Length % Math.Max((int)channels, 1)))], channels, rate);
            }

            // Chunks start on even offsets, so a body of 5 bytes is followed by one pad byte and
            // the step is 14.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"{path} has no sample data");
    }

    private static float[] ReadFloat(ReadOnlySpan<byte> body)
    {
        var data = new float[body.Length / 4];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
        }

        return data;
    }

    private static float[] ReadPcm16(ReadOnlySpan<byte> body)
    {
        var data = new float[body.Length / 2];
        for (var i = 0; i < data.Length; i++)
        {
            // Dividing by 32768 maps -32768 to exactly -1 and keeps the largest value just below
            // 1.
            data[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]) / 32768f;
        }

        return data;
    }

    private static void Ascii(Span<byte> h, ref int o, string s)
    {
        foreach (var ch in s)
        {
            h[o++] = (byte)ch;
        }
    }

    private static void U32(Span<byte> h, ref int o, uint v)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(h[o..], v);
        o += 4;
    }

    private static void U16(Span<byte> h, ref int o, ushort v)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(h[o..], v);
        o += 2;
    }
}

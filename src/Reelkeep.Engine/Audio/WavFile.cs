/*
 * Converts between WAVE files and interleaved float samples. Both readers go through ReadHeader,
 * which walks the chunks, validates the format and leaves the stream at the first sample byte;
 * ReadInfo stops there, while ReadSamples goes on to load and scale the data. Write16 works the
 * other way, building a whole 16-bit file in memory before writing it out. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Reelkeep.Engine;

/// <summary>
/// Reads and writes RIFF WAVE files of plain PCM (8, 16 or 24 bit) or 32-bit float samples, mono or stereo.
/// Anything else is refused with an <see cref="InvalidDataException"/> saying what was found.
/// </summary>
public static class WavFile
{
    /// <summary>The format of a WAVE file, read from its header only.</summary>
    public readonly record struct Info(int SampleRate, int Channels, int BitsPerSample, int Frames)
    {
        /// <summary>
        /// A default Info has a rate of 0, so the guard gives 0 seconds instead of a division by
        /// zero. For example, 11,025 frames at 22,050 Hz last 0.5 s.
        /// </summary>
        public float Seconds => SampleRate > 0 ? (float)Frames / SampleRate : 0f;
    }

    public static Info ReadInfo(string path)
    {
        using var stream = File.OpenRead(path);
        return ReadHeader(stream, path, out _);
    }

    /// <summary>The samples of <paramref name="path"/> as floats in [-1, 1], interleaved by channel.</summary>
    public static float[] ReadSamples(string path, out Info info)
    {
        using var stream = File.OpenRead(path);
        info = ReadHeader(stream, path, out int dataBytes);
        // ReadHeader has cut dataBytes to whole frames that are present in the file, so this read
        // continues from the current position and the loop below uses up the buffer exactly.
        var bytes = new byte[dataBytes];
        stream.ReadExactly(bytes);
        int n = info.Frames * info.Channels;
        var samples = new float[n];
        int width = info.BitsPerSample / 8;
        for (int i = 0; i < n; i++)
        {
            var s = bytes.AsSpan(i * width, width);
            // Integers are divided by the size of their negative full scale, so the lowest value
            // gives exactly -1 and the highest falls just short of 1. 8-bit samples are unsigned
            // around 128: 0 gives -1 and 255 gives 127/128. For 24 bits, only the top byte is cast
            // to sbyte, which carries the sign: bytes 00 00 80 give -8388608, hence -1. Floats
            // pass through as stored.
            samples[i] = info.BitsPerSample switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16)) / 8388608f),
                _ => BinaryPrimitives.ReadSingleLittleEndian(s),
            };
        }

        return samples;
    }

    /// <summary>Writes 16-bit PCM; samples are interleaved by channel and clipped to [-1, 1].</summary>
    public static void Write16(string path, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out its own 8 leading bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], sampleRate);
        // Bytes per second, then bytes per frame below, at two bytes a sample: stereo at 22,050 Hz
        // gives 88,200 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 rather than 32768 keeps +1 within a short; -1 becomes -32767, so
            // -32768 is not written.
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }

        // The full path is taken first so that a bare file name still yields a directory; the
        // result is null only for a root.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Returns with the stream at the first sample byte, which ReadSamples relies on. The out value
    /// counts bytes of whole frames and is above zero; failures throw instead.
    /// </summary>
    private static Info ReadHeader(Stream stream, string path, out int dataBytes)
    {
        Span<byte> head = stackalloc byte[12];
        if (stream.Read(head) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"{path} is not a WAVE file (no RIFF/WAVE header)");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (stream.Read(chunk) < 8)
            {
                throw new InvalidDataException($"{path} has no \"data\" chunk");
            }

            // The size field is read as signed, so a chunk declared at 2 GiB or more shows up as
            // negative and is refused.
            int size = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
            if (size < 0)
            {
                throw new InvalidDataException($"{path} has a chunk of negative size");
            }

            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                var fmt = new byte[size];
                stream.ReadExactly(fmt);
                if (size < 16)
                {
                    throw new InvalidDataException($"{path} has a format chunk of {size} bytes (16 or more expected)");
                }

                format = BinaryPrimitives.ReadInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt.AsSpan(4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(14));
                if (format == 0xFFFE && size >= 26)
                {
                    // WAVE_FORMAT_EXTENSIBLE: the real format is the first two bytes of the sub-format.
                    format = BinaryPrimitives.ReadInt16LittleEndian(fmt.AsSpan(24));
                }

                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // The frame size comes from the format chunk, so sample data cannot be measured
                // before that chunk has been seen.
                if (!haveFormat)
                {
                    throw new InvalidDataException($"{path} has its \"data\" chunk before its \"fmt \" chunk");
                }

                bool pcm = format == 1 && bits is 8 or 16 or 24;
                bool ieee = format == 3 && bits == 32;
                if (!pcm && !ieee)
                {
                    throw new InvalidDataException($"{path} holds format {format} at {bits} bits; only PCM 8/16/24-bit and 32-bit float are read");
                }

                if (channels is < 1 or > 2 || rate is < 4000 or > 192000)
                {
                    throw new InvalidDataException($"{path} has {channels} channels at {rate} Hz; mono or stereo from 4,000 to 192,000 Hz are read");
                }

                // The declared size may exceed what the file holds, so the smaller count wins and
                // is rounded down to whole frames. With 16-bit stereo (4 bytes a frame), 1,000
                // declared but 403 left gives 400 bytes, or 100 frames.
                long left = stream.Length - stream.Position;
                int frameBytes = channels * bits / 8;
                dataBytes = (int)Math.Min(size, left) / frameBytes * frameBytes;
                if (dataBytes == 0)
                {
                    throw new InvalidDataException($"{path} holds no samples");
                }

                return new Info(rate, channels, bits, dataBytes / frameBytes);
            }
            else
            {
                // Chunks start on even offsets, so an odd-sized one is followed by a pad byte: a
                // size of 5 skips 6.
                stream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
    }
}

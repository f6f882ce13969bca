/*
 * Converts between clips of float samples and 16-bit little-endian PCM in a RIFF/WAVE container.
 * Save calls Write on a temporary file and then renames it; Load opens a file and passes it to
 * Read. Read and the public Scan share one private Scan, which walks the chunks from the stream's
 * current position, checks the format and hands the samples on in blocks until the data chunk
 * ends. Read turns those blocks into floats, while a direct caller of Scan sees the stored shorts.
 * No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Telvoran.Engine;

/// <summary>
/// 16-bit PCM WAV files for <see cref="AudioClip"/>, so generated sounds can be cached on disk. Reading
/// checks every header field against the file and reports a damaged file as <see cref="InvalidDataException"/>.
/// </summary>
public static class Wav
{
    const int HeaderSize = 44;
    const ushort FormatPcm = 1, FormatExtensible = 0xFFFE;
    /// <summary>
    /// 536,870,912 bytes is 268,435,456 samples, so once a size passes this limit, its sample count
    /// fits an int.
    /// </summary>
    const uint MaxDataBytes = 512u * 1024 * 1024;
    const int BlockBytes = 16 * 1024;

    /// <summary>Writes the clip; samples outside -1..1 are clipped.</summary>
    public static void Write(Stream stream, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        // Widened to long before doubling, since twice a large array length overflows an int.
        long dataBytes = (long)clip.Samples.Length * 2;
        if (dataBytes > uint.MaxValue - HeaderSize) throw new ArgumentException($"clip '{clip.name}' is too long for a WAV file", nameof(clip));

        Span<byte> header = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out the first 8 bytes (the tag and this field), so it is 36 plus
        // the sample bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(HeaderSize - 8 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)clip.channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)clip.frequency);
        // Bytes per second, then bytes per frame: 44100 Hz stereo gives 44100 * 2 * 2 = 176400 and
        // 2 * 2 = 4.
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(clip.frequency * clip.channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)(clip.channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        // At most 8192 samples are converted at a time, so a long clip needs only a 16 KB buffer.
        // An empty clip gets an empty buffer, skips the loop and becomes a bare 44-byte header.
        var buffer = new byte[Math.Min(clip.Samples.Length, 8192) * 2];
        int written = 0;
        while (written < clip.Samples.Length)
        {
            int n = Math.Min(buffer.Length / 2, clip.Samples.Length - written);
            for (int i = 0; i < n; i++)
            {
                float v = clip.Samples[written + i];
                // Clamp lets NaN through and casting NaN to short has no defined result, so it is
                // written as silence.
                if (float.IsNaN(v)) v = 0;
                // Scaling by 32767 on both sides keeps the range symmetric: 1 becomes 32767, -1
                // becomes -32767 and 0.5 becomes 16384 (16383.5 rounded to even). Read divides by
                // the same number, so change both together.
                short s = (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
                BinaryPrimitives.WriteInt16LittleEndian(buffer.AsSpan(i * 2), s);
            }
            stream.Write(buffer, 0, n * 2);
            written += n;
        }
    }

    /// <summary>Writes the clip to <paramref name="path"/> through a temporary file, so a crash never leaves half a file under that name.</summary>
    public static void Save(string path, AudioClip clip)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Next to the target, so the move below is a rename within one folder rather than a copy
        // between volumes.
        var temp = path + ".tmp";
        using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            Write(f, clip);
            // Forces the bytes to disk before the rename; otherwise a power loss could leave the
            // final name on a file whose contents never arrived. The using block must also close
            // the file before it is moved.
            f.Flush(true);
        }
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a 16-bit PCM WAV file into a clip named after the file.</summary>
    public static AudioClip Load(string path, string? name = null)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Read(f, name ?? Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>Reads a 16-bit PCM WAV stream; <paramref name="source"/> names it in error messages.</summary>
    public static AudioClip Read(Stream stream, string name, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Both lambdas capture this variable: the second replaces it with an array of the full
        // size before the first block arrives, and the first then fills it through the running
        // index.
        float[] samples = [];
        int at = 0;
        var (channels, frequency, _) = Scan(stream, source ?? name, block =>
        {
            foreach (short s in block) samples[at++] = Math.Max(s / (float)short.MaxValue, -1f); // -32768 reads as -1
        }, length => samples = new float[length]);
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>
    /// Reads a 16-bit PCM WAV stream's format and hands its samples, as stored, to <paramref name="consume"/> a
    /// block at a time: what checking a file needs, without holding all of it. Damage is reported as by <see cref="Read"/>.
    /// </summary>
    public static (int Channels, int Frequency, int Samples) Scan(Stream stream, string where, Action<ReadOnlySpan<short>> consume)
        => Scan(stream, where, consume, null);

    /// <summary>
    /// Calls starting once, with the total sample count over all channels, after the checks on the
    /// data chunk and before the first block. The returned Samples is that same count, not a count
    /// of frames.
    /// </summary>
    static (int Channels, int Frequency, int Samples) Scan(Stream stream, string where, Action<ReadOnlySpan<short>> consume, Action<int>? starting)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Bytes left after the current position, used to refuse sizes the file cannot hold. A
        // stream that cannot seek has no known length, so there a truncation only shows when a
        // read comes up short.
        long remaining = stream.CanSeek ? stream.Length - stream.Position : long.MaxValue;

        Span<byte> head = stackalloc byte[12];
        if (!ReadExactly(stream, head)) throw Damaged(where, "too short for a WAV header");
        remaining -= 12;
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8)) throw Damaged(where, "not a RIFF/WAVE file");

        int channels = 0, frequency = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        while (true)
        {
            if (!ReadExactly(stream, chunk)) throw Damaged(where, haveFormat ? "no data chunk" : "no format chunk");
            remaining -= 8;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // In a 100-byte file with a 16-byte format chunk, 56 bytes remain after the data
            // chunk's header, so a claim of 60 is refused here before anything is allocated for
            // it.
            if (size > remaining) throw Damaged(where, $"chunk '{ChunkName(chunk)}' claims {size} bytes but only {remaining} remain (truncated file)");
            // RIFF chunks start on even offsets, so an odd-sized chunk is followed by one pad byte
            // that its size does not count: 5 bytes take up 6.
            long padded = size + (size & 1);

            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || size > 1024) throw Damaged(where, $"format chunk of {size} bytes");
                var fmt = new byte[size];
                if (!ReadExactly(stream, fmt)) throw Damaged(where, "truncated format chunk");
                ushort format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(2));
                // Capped so a rate above the int range cannot turn negative in the cast; the range
                // check below then rejects it.
                frequency = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(fmt.AsSpan(4)), int.MaxValue);
                ushort bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(14));
                // The extensible format keeps its real encoding in a sub-format whose first two
                // bytes sit at offset 24, hence the minimum of 26 bytes.
                bool pcm = format == FormatPcm || (format == FormatExtensible && size >= 26 && BinaryPrimitives.ReadUInt16LittleEndian(fmt.AsSpan(24)) == FormatPcm);
                if (!pcm || bits != 16) throw Damaged(where, $"unsupported encoding (format {format}, {bits} bits); only 16-bit PCM is read");
                if (channels < 1 || channels > 8) throw Damaged(where, $"{channels} channels");
                if (frequency < 1000 || frequency > 384000) throw Damaged(where, $"sample rate {frequency}");
                haveFormat = true;
                if (padded > size) Skip(stream, 1);
                remaining -= padded;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                // The frame size comes from the channel count, so the format chunk has to precede
                // the data.
                if (!haveFormat) throw Damaged(where, "data before the format chunk");
                int frameBytes = channels * 2;
                if (size > MaxDataBytes) throw Damaged(where, $"data chunk of {size} bytes is larger than a sound clip may be");
                if (size % frameBytes != 0) throw Damaged(where, $"data of {size} bytes is not a whole number of {channels}-channel frames");
                starting?.Invoke((int)(size / 2));
                // In blocks, so that a clip is never held twice over, as bytes and as samples.
                var bytes = new byte[(int)Math.Min(size, BlockBytes)];
                var block = new short[bytes.Length / 2];
                for (long left = size; left > 0;)
                {
                    // Always even, because the block size and the checked data size both are, so
                    // no sample is split. A frame can be: 16384 bytes is not a multiple of a
                    // 3-channel frame's 6, so consumers must not assume that a block starts on
                    // channel 0.
                    int n = (int)Math.Min(left, bytes.Length);
                    if (!ReadExactly(stream, bytes.AsSpan(0, n))) throw Damaged(where, "truncated sample data");
                    for (int i = 0; i < n / 2; i++) block[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2));
                    consume(block.AsSpan(0, n / 2));
                    left -= n;
                }
                // Ends the scan at the first data chunk; whatever follows it is left unread.
                return (channels, frequency, (int)(size / 2));
            }
            else
            {
                Skip(stream, padded);
                remaining -= padded;
            }
        }
    }

    /// <summary>
    /// Makes the four tag bytes printable for an error message; bytes outside printable ASCII
    /// become '?'.
    /// </summary>
    static string ChunkName(ReadOnlySpan<byte> chunk)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = chunk[i] is >= 32 and < 127 ? (char)chunk[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Turns only the end of the stream into false, so callers can say what was cut short; other
    /// I/O errors pass through as they are.
    /// </summary>
    static bool ReadExactly(Stream s, Span<byte> into)
    {
        try
        {
            s.ReadExactly(into);
            return true;
        }
        catch (EndOfStreamException) { return false; }
    }

    // Never throws: a skip past the end leaves the stream at its end and the next read reports the damage.
    static void Skip(Stream s, long bytes)
    {
        if (bytes <= 0) return;
        if (s.CanSeek)
        {
            // Clamped because seeking beyond the end is allowed on many streams and would hide a
            // missing pad byte or tail.
            s.Seek(Math.Min(bytes, s.Length - s.Position), SeekOrigin.Current);
            return;
        }
        var buffer = new byte[(int)Math.Min(bytes, 4096)];
        while (bytes > 0)
        {
            int n = s.Read(buffer, 0, (int)Math.Min(bytes, buffer.Length));
            if (n <= 0) return;
            bytes -= n;
        }
    }

    static InvalidDataException Damaged(string where, string what) => new($"WAV file '{where}' is damaged: {what}");
}

/*
 * Converts audio between float samples, 16-bit PCM and WAV bytes, and moves those bytes to and
 * from disk. Writing a clip goes through ToPcm16, then Encode, then a file; reading one goes
 * through Read and Decode, then ToFloat. Both scalings use 32767, so a sample already rounded to
 * 16 bits survives further round trips unchanged. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Telvoran.Game;

/// <summary>Decoded 16-bit PCM: interleaved samples, channel count and rate.</summary>
public readonly record struct WavData(short[] Pcm, int Channels, int SampleRate);

/// <summary>
/// Reads and writes 16-bit PCM WAV. The reader skips chunks it does not know (LIST and the like)
/// and turns every malformed file into an <see cref="InvalidDataException"/> that says what is wrong.
/// </summary>
public static class WavFile
{
    /// <summary>Larger files are refused rather than read into memory: none of ours comes near.</summary>
    public const int MaxBytes = 64 << 20;

    /// <summary>
    /// Lays out a fixed 44-byte header (12 for RIFF/WAVE, 24 for the format chunk, 8 for the data
    /// chunk's header) and then the samples, so every offset below is a constant.
    /// </summary>
    public static byte[] Encode(ReadOnlySpan<short> pcm, int channels, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        int dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own 8-byte header: 44 - 8 = 36, plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        // Bytes per second, followed by bytes per frame: 44100 Hz stereo gives 176400 and 4.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[44..];
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], pcm[i]);
        return bytes;
    }

    public static WavData Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first because the slices after it would throw on a shorter input.
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");
        int channels = 0, rate = 0;
        bool haveFormat = false;
        int pos = 12;
        // A chunk header takes 8 bytes; a shorter tail ends the walk and is ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            // Compared unsigned, so a huge size cannot turn negative. The loop condition keeps
            // body within the input, and passing this test makes the int casts of size below
            // lossless.
            if (size > (uint)(bytes.Length - body))
                throw new InvalidDataException("chunk '" + System.Text.Encoding.ASCII.GetString(id) + "' runs past the end of the file");
            var chunk = bytes.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                // The last field read, the bit depth, ends at byte 16; a longer format chunk is
                // accepted and its extra bytes ignored.
                if (size < 16) throw new InvalidDataException("format chunk too short");
                int format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1 || bits != 16) throw new InvalidDataException("not 16-bit PCM (format " + format + ", " + bits + " bits)");
                if (channels < 1 || rate < 1) throw new InvalidDataException("bad channel count or sample rate");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("data before the format chunk");
                // The format check above guarantees at least one channel, so the divisor is never
                // zero. A stereo frame is 4 bytes: size 6 is refused, while size 0 passes and
                // gives no samples.
                if (size % (uint)(2 * channels) != 0) throw new InvalidDataException("data ends inside a sample frame");
                var pcm = new short[size / 2];
                for (int i = 0; i < pcm.Length; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..]);
                return new WavData(pcm, channels, rate);
            }
            // A 5-byte chunk at 12 has its body at 20, so the next one starts at 26. A missing pad
            // byte at the end only ends the loop.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        throw new InvalidDataException(haveFormat ? "no data chunk" : "no format chunk");
    }

    public static WavData Read(string path)
    {
        var info = new FileInfo(path);
        // A missing file skips this test, and ReadAllBytes then throws its own file-not-found
        // exception.
        if (info.Exists && info.Length > MaxBytes) throw new InvalidDataException("file larger than " + MaxBytes + " bytes");
        return Decode(File.ReadAllBytes(path));
    }

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file.</summary>
    public static void Write(string path, ReadOnlySpan<short> pcm, int channels, int sampleRate)
    {
        // Process and thread id keep simultaneous writers of one path off each other's temporary
        // file; it sits beside the target, so the move stays on one volume.
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encode(pcm, channels, sampleRate));
                // The data must reach the disk before the rename makes it visible, and the stream
                // must be closed before the move.
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            // After a successful move the temporary name is gone, so this deletes only what a
            // failure left behind.
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public static void Write(string path, AudioClip clip) => Write(path, ToPcm16(clip.Samples), clip.channels, clip.frequency);

    public static AudioClip ReadClip(string path, string name)
    {
        var wav = Read(path);
        return new AudioClip(name, ToFloat(wav.Pcm), wav.Channels, wav.SampleRate);
    }

    public static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    /// <summary>
    /// Clamping first prevents overflow in the cast: 1.5 gives 32767 and -1 gives -32767, so -32768
    /// is never produced from a number.
    /// </summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * 32767f);

    public static float[] ToFloat(ReadOnlySpan<short> pcm)
    {
        var samples = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) samples[i] = ToFloat(pcm[i]);
        return samples;
    }

    public static float ToFloat(short sample) => Math.Max(-1f, sample / 32767f); // -32768 would land just below -1

    /// <summary>Rounds in place to what a 16-bit file holds, so written and re-read samples match exactly.</summary>
    public static void RoundTo16Bits(Span<float> samples)
    {
        for (int i = 0; i < samples.Length; i++) samples[i] = ToFloat(ToPcm16(samples[i]));
    }
}

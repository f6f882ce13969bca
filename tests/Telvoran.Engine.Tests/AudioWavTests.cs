/*
 * Checks the WAV reader and writer by round trip and by damaging bytes. One test saves a stereo
 * clip to disk and loads it back, while the others encode in memory through Encode and change the
 * bytes before Wav.Read sees them. Those edits use fixed offsets, so they depend on Wav.Write
 * putting a 16-byte format chunk straight before the data chunk, with samples from byte 44.
 */
using System.Buffers.Binary;

namespace Telvoran.Engine.Tests;

public class AudioWavTests
{
    static byte[] Encode(AudioClip clip)
    {
        var ms = new MemoryStream();
        Wav.Write(ms, clip);
        return ms.ToArray();
    }

    static AudioClip Stereo() => new("stereo", new[] { 0f, 1f, -1f, 0.5f, -0.25f, 1e-4f, 2f, -3f }, 2, 22050);

    [Fact]
    public void A_clip_survives_a_trip_through_a_file()
    {
        var dir = Directory.CreateTempSubdirectory("telvoran-wav");
        try
        {
            var path = Path.Combine(dir.FullName, "sounds", "stereo.wav");
            Wav.Save(path, Stereo());
            var back = Wav.Load(path);

            Assert.Equal("stereo", back.name);
            Assert.Equal(2, back.channels);
            Assert.Equal(22050, back.frequency);
            // samples counts frames, not values: 8 values over 2 channels make 4.
            Assert.Equal(4, back.samples);
            float[] expected = { 0f, 1f, -1f, 0.5f, -0.25f, 1e-4f, 1f, -1f }; // out-of-range samples are clipped
            // The tolerance is one 16-bit step, since 1e-4 is about 3.3 steps and cannot come back
            // exactly.
            for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], back.Samples[i], 1f / 32767f);
            Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary file left behind
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Chunks_it_does_not_need_are_skipped()
    {
        var wav = Encode(new AudioClip("mono", new[] { 0.5f, -0.5f, 0.25f }, 1, 8000)).ToList();
        // An odd-sized LIST chunk (with its pad byte) between the format and the data, as editors write.
        byte[] list = { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        // Offset 36 is where the data chunk begins. The stored size 3 leaves out the pad byte, so
        // a reader must skip 4 bytes to land on the next chunk.
        wav.InsertRange(36, list);
        // The RIFF size excludes its own 8-byte header: 50 + 12 - 8 = 54. AsSpan exposes the
        // list's own storage, so the write lands in it.
        BinaryPrimitives.WriteUInt32LittleEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(wav).Slice(4), (uint)(wav.Count - 8));

        var clip = Wav.Read(new MemoryStream(wav.ToArray()), "mono");
        Assert.Equal(3, clip.samples);
        Assert.Equal(-0.5f, clip.Samples[1], 1f / 32767f);
    }

    /// <summary>
    /// Each row gives a label, the damage and a part of the expected message. The intact file is 60
    /// bytes: 44 of header and 16 of samples. Offset 16 holds the format chunk's size, 20 the
    /// sample format, 22 the channels, 34 the bits per sample and 40 the data size. Five data bytes
    /// are no whole number of 4-byte stereo frames.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "empty", _ => Array.Empty<byte>(), "too short" },
        { "not a wave", b => { var c = (byte[])b.Clone(); "RIFX"u8.CopyTo(c); return c; }, "not a RIFF/WAVE" },
        { "cut in the samples", b => b[..^3], "truncated" },
        { "cut after the format", b => b[..36], "no data chunk" },
        { "8-bit", b => Patch(b, 34, 8), "only 16-bit PCM" },
        { "float", b => Patch(b, 20, 3), "only 16-bit PCM" },
        { "no channels", b => Patch(b, 22, 0), "0 channels" },
        { "half a frame", b => { var c = Patch32(b, 40, 5); return c[..(44 + 5)]; }, "whole number" },
        { "chunk larger than the file", b => Patch32(b, 16, 100000), "truncated" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_with_a_clear_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(Encode(Stereo()));
        var e = Assert.Throws<InvalidDataException>(() => Wav.Read(new MemoryStream(bytes), what, "cache/" + what + ".wav"));
        Assert.Contains("cache/" + what + ".wav", e.Message);
        Assert.Contains(reason, e.Message);
    }

    static byte[] Patch(byte[] b, int at, ushort value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(c.AsSpan(at), value);
        return c;
    }

    static byte[] Patch32(byte[] b, int at, uint value)
    {
        var c = (byte[])b.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(c.AsSpan(at), value);
        return c;
    }
}

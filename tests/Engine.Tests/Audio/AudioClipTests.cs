/*
 * Checks AudioClip as a sample buffer and AudioClipLoader as a WAV reader. Wav builds a file in
 * memory byte by byte and Read passes it to the loader under the name "test", so each decoding
 * test states its raw bytes next to the floats it expects. Unreadable input has to end in a null
 * clip, not an exception. The last test goes through real files, first with the loader alone and
 * then through Assets.
 */
using System.Buffers.Binary;

namespace Tarvel.Engine.Tests.Audio;

public class AudioClipTests
{
    [Fact]
    public void Clip_made_in_code_holds_its_samples_and_length()
    {
        var clip = AudioClip.Create("incoming", 3749, 1, 22050, false);
        var data = new float[3749];
        for (int i = 0; i < data.Length; i++) data[i] = i / 4000f;

        Assert.True(clip.SetData(data, 0));
        var back = new float[4];
        Assert.True(clip.GetData(back, 3747));

        Assert.Equal(("incoming", 3749, 1, 22050), (clip.name, clip.samples, clip.channels, clip.frequency));
        Assert.Equal(3749f / 22050f, clip.length, 6);
        // Reading four samples from 3747 takes the last two, then wraps round to samples 0 and 1.
        Assert.Equal([3747 / 4000f, 3748 / 4000f, 0f, 1 / 4000f], back);
        // An offset equal to the length is refused, not wrapped to the start.
        Assert.False(clip.GetData(back, 3749));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", 10, 3, 22050));
    }

    [Fact]
    public void Destroyed_clip_refuses_its_data()
    {
        // Ten frames of two channels need 20 floats, so the array below fits and only the
        // destruction can cause the refusal.
        var clip = AudioClip.Create("gone", 10, 2, 48000);
        EngineObject.DestroyImmediate(clip);

        Assert.False(clip.IsAlive());
        Assert.False(clip.SetData(new float[20], 0));
    }

    /// <summary>
    /// Builds a WAV with one data chunk; claimedDataSize makes the header announce another length
    /// than the bytes that follow.
    /// </summary>
    static byte[] Wav(int format, int channels, int rate, int bits, byte[] data, int? claimedDataSize = null)
    {
        using var ms = new MemoryStream();
        void U16(int v) { Span<byte> b = stackalloc byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v); ms.Write(b); }
        void U32(long v) { Span<byte> b = stackalloc byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, (uint)v); ms.Write(b); }
        ms.Write("RIFF"u8); U32(36 + data.Length); ms.Write("WAVE"u8);
        // An unrelated chunk of odd size: its three bytes are followed by a pad byte that the size
        // leaves out. A reader that skips only three would look for "fmt " one byte too early.
        ms.Write("LIST"u8); U32(3); ms.Write([1, 2, 3, 0]);
        ms.Write("fmt "u8); U32(16); U16(format); U16(channels); U32(rate); U32(rate * channels * bits / 8);
        U16(channels * bits / 8); U16(bits);
        ms.Write("data"u8); U32(claimedDataSize ?? data.Length); ms.Write(data);
        return ms.ToArray();
    }

    static AudioClip? Read(byte[] file) => AudioClipLoader.Read(new MemoryStream(file), "test");

    [Fact]
    public void Wav_files_decode_to_floats_in_every_common_sample_format()
    {
        // Little-endian 0x4000 is 16384, and 16384 / 32768 = 0.5; 0xC000 is -16384, 0x7FFF is
        // 32767 and 0x8000 is -32768. Eight bytes make two stereo frames.
        var pcm16 = Read(Wav(1, 2, 44100, 16, [0x00, 0x40, 0x00, 0xC0, 0xFF, 0x7F, 0x00, 0x80]))!;
        // 8-bit samples are unsigned around 128: (192 - 128) / 128 = 0.5, and 0 gives -1.
        var pcm8 = Read(Wav(1, 1, 22050, 8, [128, 192, 0]))!;
        // Three bytes a sample, lowest first: 0x400000 / 0x800000 = 0.5, and 0xC00000 is negative
        // once its sign is extended.
        var pcm24 = Read(Wav(1, 1, 48000, 24, [0x00, 0x00, 0x40, 0x00, 0x00, 0xC0]))!;
        var f32 = new byte[8];
        BinaryPrimitives.WriteSingleLittleEndian(f32, 0.25f);
        BinaryPrimitives.WriteSingleLittleEndian(f32.AsSpan(4), -0.75f);
        var ieee = Read(Wav(3, 1, 48000, 32, f32))!;

        Assert.Equal((2, 2, 44100), (pcm16.channels, pcm16.samples, pcm16.frequency));
        Assert.Equal([0.5f, -0.5f, 32767 / 32768f, -1f], pcm16.Data);
        Assert.Equal([0f, 0.5f, -1f], pcm8.Data);
        Assert.Equal([0.5f, -0.5f], pcm24.Data);
        Assert.Equal([0.25f, -0.75f], ieee.Data);
        Assert.Equal("test", ieee.name);
    }

    [Fact]
    public void Wav_with_more_than_two_channels_mixes_down_to_mono()
    {
        // One frame of 0.5, 0.5, 0 and 0, whose average is 0.25.
        var clip = Read(Wav(1, 4, 48000, 16, [0x00, 0x40, 0x00, 0x40, 0x00, 0x00, 0x00, 0x00]))!;

        Assert.Equal((1, 1), (clip.channels, clip.samples));
        Assert.Equal(0.25f, clip.Data[0]);
    }

    [Fact]
    public void Truncated_wav_keeps_the_samples_that_are_there()
    {
        // Five bytes hold two whole samples, 0x4000 and 0x2000; the odd last byte is dropped and
        // the claimed billion is not relied on.
        var clip = Read(Wav(1, 1, 48000, 16, [0x00, 0x40, 0x00, 0x20, 0x11], claimedDataSize: 1_000_000_000))!;

        Assert.Equal([0.5f, 0.25f], clip.Data);
    }

    [Theory]
    [InlineData(new byte[] { })]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 1, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S', 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 9, 9 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void Unreadable_files_give_no_clip_and_a_warning(byte[] file)
    {
        var warnings = new List<string>();
        LogHandler h = (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };
        // The event is static, so the handler has to come off in the finally block or it would go
        // on collecting warnings from later tests.
        Log.MessageReceived += h;
        try
        {
            Assert.Null(Read(file));
        }
        finally
        {
            Log.MessageReceived -= h;
        }
        Assert.Single(warnings);
        Assert.StartsWith("Audio clip 'test' could not be read: ", warnings[0]);
    }

    [Fact]
    public void Wav_with_a_bad_format_is_refused()
    {
        // Each header has one field the reader does not take: 12 bits, format 2, then zero
        // channels. A missing file ends in null as well.
        Assert.Null(Read(Wav(1, 1, 48000, 12, [0, 0])));
        Assert.Null(Read(Wav(2, 1, 48000, 16, [0, 0])));
        Assert.Null(Read(Wav(1, 0, 48000, 16, [0, 0])));
        Assert.Null(AudioClipLoader.Load(Path.Combine(Path.GetTempPath(), "no-such-clip.wav")));
    }

    [Fact]
    public void Wav_file_loads_from_disk_named_after_the_file()
    {
        string dir = Directory.CreateTempSubdirectory().FullName;
        string path = Path.Combine(dir, "pin.wav");
        File.WriteAllBytes(path, Wav(1, 1, 22050, 16, [0x00, 0x40]));
        try
        {
            var clip = AudioClipLoader.Load(path)!;
            Assert.Equal(("pin", 1, 22050), (clip.name, clip.samples, clip.frequency));

            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it reads from.
            using var host = new HeadlessHost();
            Directory.CreateDirectory(Path.Combine(dir, "fx"));
            File.Move(path, Path.Combine(dir, "fx", "pin.wav"));
            Assets.AddRoot(dir);
            var loaded = Assets.Load<AudioClip>("fx/pin");
            Assert.Equal(("pin", 0.5f), (loaded?.name, loaded?.Data[0]));
            Assert.Null(Assets.Load<AudioClip>("fx/toss"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

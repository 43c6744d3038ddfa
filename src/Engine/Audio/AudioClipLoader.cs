/*
 * Decodes WAV and OGG Vorbis data into AudioClip objects. Load opens a path and passes the stream
 * to Read, which picks a decoder from the first four bytes, not from the file ending. WAV data
 * goes through ReadWavBody, which walks the chunks, and then DecodeWav, which converts the frames;
 * OGG data goes through VorbisReader. Stream position matters: the WAV path continues after the
 * four bytes, while the OGG path needs them rewound. Rejected content ends in Fail, which logs a
 * warning and returns null.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Tarvel.Engine;

/// <summary>
/// Reads WAV (PCM 8, 16, 24, 32 bit, float 32 or 64 bit) and OGG Vorbis files into clips. Files with more than two
/// channels are mixed down to mono. Unreadable files give none and a warning, never an exception.
/// </summary>
internal static class AudioClipLoader
{
    /// <summary>File endings this loader reads.</summary>
    internal static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>
    /// The runtime runs a module initializer before other code in the module is used, so the loader
    /// is registered without an explicit call.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Register() => Assets.RegisterLoader<AudioClip>(f => Load(f.FullPath), Extensions);

    /// <summary>
    /// These limits also keep the int product rate * channels in ReadOgg from overflowing: 768000 *
    /// 64 is 49,152,000.
    /// </summary>
    const int MaxChannels = 64;
    const int MaxRate = 768000;

    /// <summary>The clip in the file at <paramref name="path"/>, named after the file without its ending; none when missing or unreadable.</summary>
    internal static AudioClip? Load(string path)
    {
        // A missing file gives null without a warning; a file that exists but cannot be opened is
        // logged.
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        try
        {
            using var stream = File.OpenRead(path);
            return Read(stream, Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Audio clip '{path}' could not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a WAV or OGG file from a stream, told apart by its first bytes.</summary>
    internal static AudioClip? Read(Stream stream, string name)
    {
        try
        {
            Span<byte> magic = stackalloc byte[4];
            if (stream.ReadAtLeast(magic, 4, throwOnEndOfStream: false) < 4) return Fail(name, "the file is too short");
            if (magic.SequenceEqual("RIFF"u8)) return ReadWavBody(stream, name);
            if (magic.SequenceEqual("OggS"u8))
            {
                if (!stream.CanSeek) return Fail(name, "an OGG file must be read from a seekable stream");
                // Steps back over the signature, because VorbisReader has to see the stream from
                // its first page header.
                stream.Seek(-4, SeekOrigin.Current);
                return ReadOgg(stream, name);
            }
            return Fail(name, "neither a WAV nor an OGG file");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Exceptions thrown while decoding malformed data become a warning here; only
            // OutOfMemoryException passes through.
            return Fail(name, e.Message);
        }
    }

    static AudioClip? Fail(string name, string why)
    {
        Log.Warning($"Audio clip '{name}' could not be read: {why}");
        return null;
    }

    static AudioClip? ReadWavBody(Stream s, string name)
    {
        Span<byte> head = stackalloc byte[8];
        // The first four of these bytes hold the RIFF size, which is not used; the walk relies on
        // chunk sizes and the end of the stream.
        if (!ReadExactly(s, head[..8])) return Fail(name, "truncated RIFF header");
        if (!head[4..8].SequenceEqual("WAVE"u8)) return Fail(name, "not a WAVE file");

        int format = 0, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (ReadExactly(s, chunk))
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) return Fail(name, "format chunk too short");
                // Keeps at most 40 bytes. The check above ensures at least 16, enough for the
                // fields up to the bit depth at offset 14.
                int keep = (int)Math.Min(size, (uint)fmt.Length);
                // RIFF chunks are padded to an even length. A 41-byte chunk keeps 40 bytes, then
                // skips 1 leftover byte and 1 padding byte.
                if (!ReadExactly(s, fmt[..keep]) || !Skip(s, size - (uint)keep + (size & 1))) return Fail(name, "truncated format chunk");
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // Extensible format: the real format code opens the sub-format GUID.
                if (format == 0xFFFE && keep >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) return Fail(name, "sample data before the format chunk");
                // Decoding starts at the first data chunk, so chunks after it are never read.
                return DecodeWav(s, name, size, format, channels, rate, bits, blockAlign);
            }
            else if (!Skip(s, size + (size & 1))) break;
        }
        return Fail(name, "no sample data");
    }

    static AudioClip? DecodeWav(Stream s, string name, uint size, int format, int channels, int rate, int bits, int blockAlign)
    {
        bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
        bool ieee = format == 3 && bits is 32 or 64;
        if (!pcm && !ieee) return Fail(name, $"unsupported sample format {format} with {bits} bits");
        if (channels is < 1 or > MaxChannels) return Fail(name, $"unsupported channel count {channels}");
        if (rate is < 1 or > MaxRate) return Fail(name, $"unsupported sample rate {rate}");
        int bytesPer = bits / 8;
        // Once this holds, blockAlign is not zero and each sample slice stays inside its frame;
        // 16-bit stereo needs 2 * 2 = 4.
        if (blockAlign != bytesPer * channels) return Fail(name, "block size does not match the format");

        // Never trust the chunk size beyond what the stream holds.
        long available = s.CanSeek ? s.Length - s.Position : size;
        long usable = Math.Min(size, available);
        // Integer division drops a partial last frame: 10 usable bytes at 4 bytes per frame give 2
        // frames.
        long frames = usable / blockAlign;
        if (frames * channels > Array.MaxLength) return Fail(name, "too long");
        var raw = new byte[frames * blockAlign];
        int got = s.ReadAtLeast(raw, raw.Length, throwOnEndOfStream: false);
        // Counted again from the bytes received, since a stream that cannot seek may end before
        // the chunk size is reached.
        frames = got / blockAlign;

        int outChannels = channels <= 2 ? channels : 1;
        var samples = new float[frames * outChannels];
        ReadOnlySpan<byte> b = raw;
        for (long f = 0; f < frames; f++)
        {
            int frameAt = (int)(f * blockAlign);
            if (channels <= 2)
            {
                for (int c = 0; c < channels; c++)
                    samples[f * channels + c] = Sample(b.Slice(frameAt + c * bytesPer, bytesPer), bits, ieee);
            }
            else
            {
                float sum = 0f;
                for (int c = 0; c < channels; c++) sum += Sample(b.Slice(frameAt + c * bytesPer, bytesPer), bits, ieee);
                // Averaging instead of summing keeps the mix in the range of its inputs: six
                // channels at 0.5 give 0.5, not 3.
                samples[f] = sum / channels;
            }
        }
        return AudioClip.FromSamples(name, samples, outChannels, rate);
    }

    static float Sample(ReadOnlySpan<byte> b, int bits, bool ieee)
    {
        // Float samples are neither scaled nor clamped, so values outside -1..1 reach the clip as
        // stored.
        if (ieee)
            return bits == 32 ? BinaryPrimitives.ReadSingleLittleEndian(b) : (float)BinaryPrimitives.ReadDoubleLittleEndian(b);
        // Integers are divided by half their range, so the lowest value maps to -1 and the highest
        // to just under 1. 8-bit data is unsigned around 128: 0 gives -1 and 255 gives 127/128.
        // For 24 bits, shifting left and then right by 8 extends the sign, so bytes FF FF FF
        // become -1 instead of 16777215.
        return bits switch
        {
            8 => (b[0] - 128) / 128f,
            16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
            24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
            _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
        };
    }

    static AudioClip? ReadOgg(Stream s, string name)
    {
        // The stream stays open after the reader is disposed, because it belongs to the caller.
        using var reader = new VorbisReader(s, closeOnDispose: false);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels is < 1 or > MaxChannels) return Fail(name, $"unsupported channel count {channels}");
        if (rate is < 1 or > MaxRate) return Fail(name, $"unsupported sample rate {rate}");

        long total = reader.TotalSamples;
        // Only a starting size: the reported length if it is usable, otherwise one second of
        // sound. The loop below grows the array when this is too small.
        long guess = total > 0 && total * channels < Array.MaxLength ? total * channels : rate * channels;
        var all = new float[Math.Max(channels, guess)];
        var block = new float[4096 * channels];
        long count = 0;
        int n;
        while ((n = reader.ReadSamples(block, 0, block.Length)) > 0)
        {
            if (count + n > all.Length)
            {
                // Doubling keeps the number of copies low, and the long arithmetic lets the length
                // check run before the cast to int.
                long grow = Math.Max(all.Length * 2L, count + n);
                if (grow > Array.MaxLength) return Fail(name, "too long");
                Array.Resize(ref all, (int)grow);
            }
            Array.Copy(block, 0, all, count, n);
            count += n;
        }
        long frames = count / channels;
        if (frames == 0) return Fail(name, "no samples");
        if (channels <= 2)
        {
            // AudioClip derives its length from the array, so unused space would play as trailing
            // silence. With 10000 floats in an 88200-float stereo buffer, the clip would report
            // 44100 frames instead of 5000.
            if (all.Length != frames * channels) Array.Resize(ref all, (int)(frames * channels));
            return AudioClip.FromSamples(name, all, channels, rate);
        }
        // Same averaging as in DecodeWav. Indexing by frames leaves the unused tail of the buffer
        // unread, so no trim is needed.
        var mono = new float[frames];
        for (long f = 0; f < frames; f++)
        {
            float sum = 0f;
            for (int c = 0; c < channels; c++) sum += all[f * channels + c];
            mono[f] = sum / channels;
        }
        return AudioClip.FromSamples(name, mono, 1, rate);
    }

    /// <summary>
    /// Reports an early end as false instead of throwing, which lets the chunk loop finish normally
    /// at the end of the file.
    /// </summary>
    static bool ReadExactly(Stream s, Span<byte> into) => s.ReadAtLeast(into, into.Length, throwOnEndOfStream: false) == into.Length;

    static bool Skip(Stream s, long count)
    {
        if (count <= 0) return true;
        if (s.CanSeek)
        {
            // Checked first because seeking past the end of a file stream opened for reading does
            // not fail by itself.
            if (s.Position + count > s.Length) return false;
            s.Seek(count, SeekOrigin.Current);
            return true;
        }
        // Without seeking, the bytes are read and discarded in blocks of up to 512; a read of zero
        // means the stream ended too soon.
        Span<byte> sink = stackalloc byte[512];
        while (count > 0)
        {
            int n = s.Read(sink[..(int)Math.Min(sink.Length, count)]);
            if (n <= 0) return false;
            count -= n;
        }
        return true;
    }
}

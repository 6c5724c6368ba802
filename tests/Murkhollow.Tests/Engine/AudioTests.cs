/*
 * Tests reading of clip headers and the timing of AudioSource without a sound device. Wav and Ogg
 * build minimal silent files in memory, so lengths are exact and no sample files are needed. Setup
 * turns a Wav into a source on a host that advances 0.1 seconds a frame, and playback tests
 * compare IsPlaying and Time after a number of frames. The listener's pause switch is shared
 * state, so the test that sets it also has to restore it.
 */
using System.Buffers.Binary;
using Murkhollow.Engine;

namespace Murkhollow.Tests.Engine;

public class AudioTests
{
    /// <summary>
    /// Builds a 16-bit PCM file: a 44-byte header, then zeroed samples of 2 bytes per channel and
    /// frame.
    /// </summary>
    internal static byte[] Wav(int rate, int channels, int frames)
    {
        int data = frames * channels * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b);
        // RIFF counts the bytes after this field, so the 44-byte header contributes 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Bytes per second: 22050 Hz in stereo gives 22050 * 2 * 2 = 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    // Two Ogg pages: the Vorbis identification header, then a last page whose granule is the frame count.
    private static byte[] Ogg(int rate, int channels, long frames)
    {
        var s = new MemoryStream();
        // Writes one page with at most one segment. The single length byte suits packets under 255
        // bytes, and an empty packet gets no segment table at all. The checksum field is left
        // zero.
        void Page(byte type, long granule, byte[] packet)
        {
            var h = new byte[27];
            "OggS"u8.CopyTo(h);
            h[5] = type;
            BinaryPrimitives.WriteInt64LittleEndian(h.AsSpan(6), granule);
            h[26] = (byte)(packet.Length > 0 ? 1 : 0);
            s.Write(h);
            if (packet.Length > 0)
            {
                s.WriteByte((byte)packet.Length);
                s.Write(packet);
            }
        }

        // Vorbis identification header: packet type 1, the name, then channels at 11 and sample
        // rate at 12. The last byte carries the framing bit.
        var id = new byte[30];
        id[0] = 1;
        "vorbis"u8.CopyTo(id.AsSpan(1));
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        id[29] = 1;
        // Type 2 opens the stream and type 4 closes it. The length comes from the closing granule
        // over the rate: 88200 / 44100 = 2 seconds.
        Page(2, 0, id);
        Page(4, frames, Array.Empty<byte>());
        return s.ToArray();
    }

    [Theory]
    [InlineData("wav", 8000, 1, 4000, 0.5f)]
    [InlineData("wav", 22050, 2, 44100, 2f)]
    [InlineData("ogg", 44100, 2, 88200, 2f)]
    public void Clip_reads_length_and_format_from_the_header(string kind, int rate, int channels, int frames, float seconds)
    {
        var bytes = kind == "wav" ? Wav(rate, channels, frames) : Ogg(rate, channels, frames);
        var clip = AudioClip.FromBytes("c." + kind, bytes);
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal(rate, clip.Frequency);
        Assert.Equal(channels, clip.Channels);
        Assert.False(clip.IsStreaming);
        // At 30 seconds a clip is streamed, whereas those of up to 2 seconds above are not.
        Assert.True(AudioClip.FromBytes("long", Wav(8000, 1, 8000 * 30)).IsStreaming);
    }

    [Fact]
    public void Unreadable_clips_are_null_and_do_not_throw()
    {
        // 30 bytes end in the middle of the format chunk, which starts at 12 and runs to 36.
        var truncated = Wav(8000, 1, 10).AsSpan(0, 30).ToArray();
        var noHeader = Ogg(44100, 2, 10);
        // Index 28 is the packet's first byte, after the 27-byte page header and one length byte.
        // Changing its type from 1 means it no longer identifies a Vorbis stream.
        noHeader[28] = 9;
        foreach (var bytes in new[] { null, Array.Empty<byte>(), new byte[64], truncated, noHeader })
        {
            Assert.Null(AudioClip.FromBytes("bad", bytes));
        }

        Assert.Null(AudioClip.FromFile(Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".ogg")));
    }

    private static (HeadlessHost Host, AudioSource Source) Setup(float seconds, bool loop = false)
    {
        var host = new HeadlessHost(new EngineRuntime(), 0.1f);
        var src = new GameObject("speaker").AddComponent<AudioSource>();
        // At 1000 Hz one frame is one millisecond, so 0.5 seconds becomes 500 frames.
        src.Clip = AudioClip.FromBytes("beep", Wav(1000, 1, (int)(seconds * 1000)));
        src.Loop = loop;
        return (host, src);
    }

    [Fact]
    public void Without_a_device_a_source_plays_silently_for_the_clip_length()
    {
        var (host, src) = Setup(0.5f);
        src.Play();
        Assert.True(src.IsPlaying);
        host.RunFrames(3);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.3f, src.Time, 3);

        src.Pause();
        // A whole second, longer than the 0.2 left of the clip, so time running on during the
        // pause would be noticed.
        host.RunFrames(10);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(0.3f, src.Time, 3);

        src.UnPause();
        host.RunFrames(1);
        Assert.True(src.IsPlaying);
        // Playback went from 0.3 to 0.4 on the frame before; these two carry it past 0.5.
        host.RunFrames(2);
        Assert.False(src.IsPlaying);
        Assert.False(src.IsPaused);

        // UnPause resumes only a paused source and must not start a stopped one.
        src.Stop();
        src.UnPause();
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Looping_source_keeps_playing_and_wraps()
    {
        var (host, src) = Setup(0.5f, loop: true);
        src.Play();
        host.RunFrames(7);
        Assert.True(src.IsPlaying);
        // 0.7 seconds played, less one full round of 0.5.
        Assert.Equal(0.2f, src.Time, 3);
    }

    [Fact]
    public void Listener_pause_holds_sources_that_do_not_ignore_it()
    {
        var (host, held) = Setup(0.5f);
        var menu = new GameObject("menu").AddComponent<AudioSource>();
        menu.Clip = held.Clip;
        menu.IgnoreListenerPause = true;
        held.Play();
        menu.Play();
        try
        {
            AudioListener.Pause = true;
            host.RunFrames(2);
            Assert.Equal(0f, held.Time, 3);
            // A source held by the listener still counts as playing although its time does not
            // move, unlike one paused by itself.
            Assert.True(held.IsPlaying);
            Assert.Equal(0.2f, menu.Time, 3);
        }
        finally
        {
            // The switch is static, so leaving it on after a failed assertion would hold sources
            // in later tests.
            AudioListener.Pause = false;
        }

        host.RunFrames(2);
        Assert.Equal(0.2f, held.Time, 3);
    }

    [Fact]
    public void One_shot_counts_as_playing_until_it_ends_and_hiding_stops_everything()
    {
        var (host, src) = Setup(0.5f);
        // 250 frames last 0.25 seconds: still sounding after two frames, finished after three.
        src.PlayOneShot(AudioClip.FromBytes("click", Wav(1000, 1, 250)));
        Assert.True(src.IsPlaying);
        host.RunFrames(2);
        Assert.True(src.IsPlaying);
        host.RunFrames(1);
        Assert.False(src.IsPlaying);

        src.Play();
        src.GameObject.SetActive(false);
        Assert.False(src.IsPlaying);
    }
}

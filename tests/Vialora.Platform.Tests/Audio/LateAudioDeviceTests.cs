using Vialora.Platform.Audio;
using Vialora.Platform.Resources;

namespace Vialora.Platform.Tests.Audio;

/// <summary>The stand-in that is silent until the real device opens, after sounds were already asked for.</summary>
public sealed class LateAudioDeviceTests
{
    private static readonly AudioClip Loop = new("Sounds/music", "music.ogg", 2f);
    private static readonly AudioClip Blip = new("Sounds/blip", "blip.wav", 0.1f);

    [Fact]
    public void A_voice_from_before_the_device_never_names_one_of_the_device()
    {
        using var late = new LateAudioDevice();
        var early = late.Play(Loop, 1f, loop: true);
        Assert.True(late.IsPlaying(early));
        var device = new CountingDevice();
        late.Bind(device);

        var real = late.Play(Blip, 1f, loop: false);
        Assert.NotEqual(early, real);
        Assert.True(late.IsPlaying(real));
        // The early loop never reached the device: it reads as ended, so its owner plays it again, and stopping
        // it leaves the device's own voice alone.
        Assert.False(late.IsPlaying(early));
        late.Stop(early);
        Assert.True(late.IsPlaying(real));
        late.Stop(real);
        Assert.False(late.IsPlaying(real));
        Assert.Equal([1], device.Stopped);
    }

    private sealed class CountingDevice : IAudioDevice
    {
        private readonly HashSet<int> _playing = new();
        private int _next;
        public List<int> Stopped { get; } = new();
        public bool Available => true;

        public int Play(AudioClip clip, float volume, bool loop)
        {
            _playing.Add(++_next);
            return _next;
        }

        public void Stop(int voice)
        {
            Stopped.Add(voice);
            _playing.Remove(voice);
        }

        public bool IsPlaying(int voice) => _playing.Contains(voice);
        public void Update(double unscaledTime) { }
        public void Dispose() { }
    }
}

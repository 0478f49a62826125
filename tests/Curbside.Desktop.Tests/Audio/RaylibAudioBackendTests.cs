/*
 * Drives the real raylib backend, on machines with or without a sound device. Ready tells which
 * case applies: without a device the tests expect voice 0 or return early, so voice behaviour is
 * only checked where one exists. xUnit builds a new instance for each test case, giving each its
 * own backend and log, and Dispose releases the backend afterwards.
 */
using Curbside.Desktop.Audio;

namespace Curbside.Desktop.Tests.Audio;

public sealed class RaylibAudioBackendTests : IDisposable
{
    private readonly List<string> _log = [];
    private readonly RaylibAudioBackend _backend;

    public RaylibAudioBackendTests()
    {
        _backend = new RaylibAudioBackend(_log.Add);
        // Clips are waited for before a test body runs, so results do not depend on how far
        // loading has got.
        _backend.WaitForClips();
    }

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Backend_SaysOnceWhyItIsSilent_WhenThereIsNoDevice()
    {
        // A working device must leave the log empty; a missing one must leave exactly one message.
        if (_backend.Ready)
            Assert.Empty(_log);
        else
            Assert.Contains("silently", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public void Calls_NeverFail_OnVoicesThatDoNotExist()
    {
        _backend.Stop(0);
        _backend.Stop(12345);
        _backend.Adjust(0, 0.5f, 1.2f);
        // NaN and infinity are passed along with an unknown voice, so neither the id nor the
        // values may cause an exception.
        _backend.Adjust(777, float.NaN, float.PositiveInfinity);
        _backend.SetPaused(true);
        _backend.SetPaused(false);
        _backend.SetVoicePaused(0, true);
        _backend.SetVoicePaused(99, false);
        _backend.Update();
        Assert.False(_backend.IsPlaying(0));
        Assert.False(_backend.IsPlaying(777));
    }

    [Fact]
    public void Play_GivesNoVoice_ForAnUnknownClip_AndSaysSoOnce()
    {
        Assert.Equal(0, _backend.Play("no-such-clip", 1, 1, false));
        Assert.Equal(0, _backend.Play("no-such-clip", 1, 1, false));
        // Two failed calls, one log line: a repeated request for a missing clip must not flood the
        // log.
        if (_backend.Ready)
            Assert.Single(_log, l => l.Contains("no-such-clip", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("click", false)]
    [InlineData("engine_diesel", true)]
    [InlineData("amb_deck", true)]
    [InlineData("crash", false)]
    public void Play_StartsAVoiceOnlyWithADevice_AndStopEndsIt(string clip, bool loop)
    {
        var voice = _backend.Play(clip, 0.5f, 1f, loop);
        if (!_backend.Ready)
        {
            Assert.Equal(0, voice);
            return;
        }

        Assert.NotEqual(0, voice);
        Assert.True(_backend.IsPlaying(voice));
        _backend.Stop(voice);
        Assert.False(_backend.IsPlaying(voice));
        // IsPlaying only answers for this id; the count shows that no other voice was left behind.
        Assert.Equal(0, _backend.ActiveVoices);
    }

    [Fact]
    public void ClipInARoomWithoutItsVersion_PlaysDry()
    {
        // There is no attic version of crash, so the backend must fall back to the plain clip and
        // log nothing about it.
        var voice = _backend.Play("crash@attic", 0.1f, 1f, false);
        if (!_backend.Ready)
            return;
        Assert.NotEqual(0, voice);
        Assert.DoesNotContain(_log, l => l.Contains("attic", StringComparison.Ordinal));
        _backend.Stop(voice);
    }

    [Fact]
    public void HeldVoice_KeepsPlaying_UntilReleasedAndStopped()
    {
        var voice = _backend.Play("fail", 0.1f, 1f, false);
        if (!_backend.Ready)
            return;
        _backend.SetVoicePaused(voice, true);
        // Update runs while the voice is held, to show that a paused voice is not taken for a
        // finished one and dropped.
        _backend.Update();
        Assert.True(_backend.IsPlaying(voice));
        _backend.SetVoicePaused(voice, false);
        _backend.Stop(voice);
        Assert.False(_backend.IsPlaying(voice));
    }
}

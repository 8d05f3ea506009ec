namespace Korvelle.Platform.Audio;

/// <summary>Which voices a device's <see cref="IAudioDevice.Suspend"/> paused, so its resume touches those and no others.</summary>
sealed class VoiceSuspension
{
    readonly List<IAudioVoice> _paused = new();
    bool _suspended;

    public void Suspend(IEnumerable<IAudioVoice> voices)
    {
        if (_suspended) return;
        _suspended = true;
        foreach (var voice in voices)
        {
            if (!voice.isPlaying) continue;
            voice.Pause();
            _paused.Add(voice);
        }
    }

    public void Resume()
    {
        if (!_suspended) return;
        _suspended = false;
        foreach (var voice in _paused) voice.Resume();
        _paused.Clear();
    }

    /// <summary>A voice disposed while suspended must not be resumed.</summary>
    public void Forget(IAudioVoice voice) => _paused.Remove(voice);
}

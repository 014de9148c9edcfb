using System.Collections;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Routines;

namespace Kora.Engine.Audio;

/// <summary>
/// Plays one clip at a time on its object. A delayed start is counted in game time by the frame
/// loop, and the player reports itself playing during the delay as well. On devices that do not
/// track playback (muted, recording) the clip's length is counted in game time instead, so logic
/// that waits for a sound to end behaves the same with or without sound hardware.
/// Disabling or destroying the component stops it.
/// </summary>
public sealed class AudioPlayer : Component
{
    private const double Epsilon = 1e-9;
    private AudioClip? _clip;
    private float _volume = 1f;
    private RoutineHandle? _pending;
    private IPlayingSound? _sound;
    private IAudioDevice? _soundDevice;
    private double _startedAt;
    private double _length;
    private bool _soundLoops;

    /// <summary>The audio system to play through; by default the world's.</summary>
    public AudioSystem? Audio { get; set; }

    /// <summary>Changing the clip stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    public bool Loop { get; set; }

    /// <summary>0 (silent) to 1 (full); applies to a sound already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_sound != null) _sound.Volume = _volume;
        }
    }

    /// <summary>True while waiting to start and while the clip sounds.</summary>
    public bool IsPlaying => IsWaitingToPlay || IsSounding;

    public bool IsWaitingToPlay => _pending is { IsDone: false };

    /// <summary>Game time at which the current sound started.</summary>
    public double StartedAt => _startedAt;

    private bool IsSounding
    {
        get
        {
            if (_sound == null || !_sound.IsPlaying) return false;
            if (_soundDevice!.TracksPlayback || _soundLoops) return true;
            return World.Time.Time + Epsilon < _startedAt + _length;
        }
    }

    public void Play() => PlayDelayed(0);

    /// <summary>Stops what is playing and starts the clip after <paramref name="seconds"/> of game time.</summary>
    public void PlayDelayed(double seconds)
    {
        Stop();
        var clip = _clip;
        if (clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[AudioPlayer] ATENCION: '{GameObject.Path}' no está activo; no se reproduce '{clip.Name}'.");
            return;
        }
        if (clip.LoadState is AudioClipLoadState.NotLoaded or AudioClipLoadState.Failed)
        {
            Log.Warning($"[AudioPlayer] ATENCION: el sonido '{clip.Name}' no está cargado ({clip.LoadState}).");
            return;
        }
        var routine = StartRoutine(StartAfter(clip, seconds));
        if (!routine.IsDone) _pending = routine;
    }

    public void Stop()
    {
        _pending?.Stop();
        _pending = null;
        _sound?.Stop();
        _sound = null;
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    private IEnumerator StartAfter(AudioClip clip, double delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        if (clip.LoadState == AudioClipLoadState.Loading)
            yield return Wait.While(() => clip.LoadState == AudioClipLoadState.Loading);
        _pending = null;
        if (!clip.IsLoaded || clip.Data == null)
        {
            Log.Warning($"[AudioPlayer] ATENCION: el sonido '{clip.Name}' no se ha podido cargar; no se reproduce.");
            yield break;
        }
        StartNow(clip.Data);
    }

    private void StartNow(ISoundData data)
    {
        var device = (Audio ?? AudioSystem.Of(World)).Device;
        try
        {
            _sound = device.Play(data, _volume, Loop);
        }
        catch (Exception e)
        {
            Log.Error($"[AudioPlayer] ERROR: no se ha podido reproducir '{_clip?.Name}': {e.Message}");
            _sound = null;
            return;
        }
        _soundDevice = device;
        _startedAt = World.Time.Time;
        _length = data.LengthSeconds;
        _soundLoops = Loop;
    }
}

/*
 * Exercises AudioPlayer inside a real World, stepped by hand so that delays and sound lengths are
 * exact in game time. Most tests build a Rig, give its player a clip, call Play or PlayDelayed,
 * step, and then read which plays the recording device received and whether they were stopped.
 * Others use a muted device, where no plays are recorded and IsPlaying is the evidence. A few load
 * real sound files through AudioSystem to check clip states and log messages.
 */
using Kora.Engine.Audio;
using Kora.Engine.Core;
using Kora.Engine.Platform;
using Kora.Engine.Routines;

namespace Kora.Engine.Tests.Audio;

public class AudioPlayerTests
{
    private const double Frame = 1 / 60.0;

    private sealed class Rig
    {
        public readonly World World = new();
        public readonly RecordingAudioDevice Device;
        public readonly AudioPlayer Player;

        /// <summary>
        /// A device passed in takes the place of the recording one in the audio system; Device
        /// still exists then, but receives no plays.
        /// </summary>
        public Rig(IAudioDevice? device = null)
        {
            // Reads the world's clock at the moment it is asked, so StartedAt is in game time.
            Device = new RecordingAudioDevice(() => World.Time.Time);
            World.AddSystem(new AudioSystem(device ?? Device));
            Player = World.CreateObject("Sounds").AddComponent<AudioPlayer>();
        }

        /// <summary>
        /// Wraps a made-up sound of the given length, so no file is read or decoded.
        /// </summary>
        public AudioClip Clip(string name, double length) => AudioClip.FromData(name, RecordingAudioDevice.CreateSound(name, length));

        public void Steps(int n, double dt = Frame)
        {
            for (var i = 0; i < n; i++) World.Step(dt);
        }
    }

    /// <summary>
    /// Each delay is a whole number of steps, the case most sensitive to rounding: 9 frames of 1/60
    /// s make 0.15 s, and the sound must start on the ninth step, neither earlier nor later.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.1, 3)]
    [InlineData(0.15, Frame, 9)]
    [InlineData(1.0, 0.25, 4)]
    public void A_delayed_play_starts_on_the_step_that_reaches_the_delay(double delay, double step, int startStep)
    {
        var rig = new Rig();
        rig.Player.Clip = rig.Clip("acierto_corto", 0.4);
        rig.Player.PlayDelayed(delay);

        rig.Steps(startStep - 1, step);
        Assert.Empty(rig.Device.Plays);
        // IsPlaying already holds during the delay, although the device has received nothing;
        // IsWaitingToPlay tells the two phases apart.
        Assert.True(rig.Player.IsPlaying);
        Assert.True(rig.Player.IsWaitingToPlay);

        rig.Steps(1, step);
        var play = Assert.Single(rig.Device.Plays);
        Assert.Equal("acierto_corto", play.Name);
        Assert.Equal(startStep * step, play.StartedAt, 6);
        Assert.True(rig.Player.IsPlaying);
        Assert.False(rig.Player.IsWaitingToPlay);
    }

    [Fact]
    public void The_delay_follows_the_game_time_scale()
    {
        var rig = new Rig();
        // At half speed a step of 0.1 s advances game time by 0.05 s: nine steps reach 0.45 s,
        // short of the 0.5 s delay, and the tenth reaches it.
        rig.World.TimeScale = 0.5;
        rig.Player.Clip = rig.Clip("pop", 0.1);
        rig.Player.PlayDelayed(0.5);
        rig.Steps(9, 0.1);
        Assert.Empty(rig.Device.Plays);
        rig.Steps(1, 0.1);
        Assert.Single(rig.Device.Plays);
    }

    [Fact]
    public void Without_playback_tracking_a_sound_plays_for_its_length_in_game_time()
    {
        var muted = new MutedAudioDevice("test: muted length");
        var rig = new Rig(muted);
        var clip = AudioSystem.Of(rig.World).LoadClip("acierto", SoundFiles.Read("acierto.ogg"));
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal(0.82, clip.Length, 3);

        var ended = false;
        var waiter = rig.World.CreateObject("Narrator").AddComponent<AudioPlayer>(); // any component can own the wait
        rig.Player.Clip = clip;
        rig.Player.Play();
        waiter.StartRoutine(WaitForEnd(rig.Player, () => ended = true));

        // The clip's 0.82 s ends between frame 49 and frame 50, so the two checks enclose the end
        // as tightly as whole frames allow.
        rig.Steps(49); // 0.8167 s
        Assert.True(rig.Player.IsPlaying);
        Assert.False(ended);
        rig.Steps(1); // 0.8333 s
        Assert.False(rig.Player.IsPlaying);
        // The routine polls IsPlaying, so it gets one more step to notice the end and set the
        // flag.
        rig.Steps(1);
        Assert.True(ended);
    }

    /// <summary>
    /// The code after the yield runs only once the wait's condition has turned false.
    /// </summary>
    private static System.Collections.IEnumerator WaitForEnd(AudioPlayer player, Action done)
    {
        yield return Wait.While(() => player.IsPlaying);
        done();
    }

    [Fact]
    public void A_looping_sound_plays_until_stopped()
    {
        var rig = new Rig();
        rig.Player.Clip = rig.Clip("music", 0.5);
        rig.Player.Loop = true;
        rig.Player.Play();
        // Two seconds, four times the clip's length, so a sound that did not loop would have
        // ended.
        rig.Steps(120);
        Assert.True(rig.Player.IsPlaying);
        Assert.True(rig.Device.Plays[0].Loop);

        rig.Player.Stop();
        Assert.False(rig.Player.IsPlaying);
        Assert.True(rig.Device.Plays[0].Stopped);
    }

    [Fact]
    public void A_new_play_cuts_off_the_sound_that_is_playing()
    {
        var rig = new Rig();
        rig.Player.Clip = rig.Clip("acierto", 0.8);
        rig.Player.Play();
        // 5 frames are about 0.08 s of a 0.8 s clip, so the first sound is still playing when the
        // second is asked for.
        rig.Steps(5);
        rig.Player.Clip = rig.Clip("error", 0.3);
        rig.Player.Play();

        // Checked without a step: the old sound is stopped and the new one started inside Play
        // itself.
        Assert.Equal(new[] { "acierto", "error" }, rig.Device.PlayedNames);
        Assert.True(rig.Device.Plays[0].Stopped);
        Assert.False(rig.Device.Plays[1].Stopped);
    }

    [Fact]
    public void A_play_during_a_delay_replaces_the_pending_one()
    {
        var rig = new Rig();
        rig.Player.Clip = rig.Clip("click", 0.1);
        rig.Player.PlayDelayed(0.5);
        rig.Steps(10);
        rig.Player.PlayDelayed(0.5);
        rig.Steps(25); // 0.583 s after the first request, 0.417 after the second
        Assert.Empty(rig.Device.Plays);
        // Brings the second request to 30 frames, its full 0.5 s. A single play shows that the
        // first request was replaced and not merely postponed.
        rig.Steps(5);
        Assert.Single(rig.Device.Plays);
    }

    public enum Interruption { DisableComponent, DeactivateObject, DeactivateParent, DestroyObject }

    private static void Interrupt(Rig rig, Interruption how)
    {
        switch (how)
        {
            case Interruption.DisableComponent: rig.Player.Enabled = false; break;
            case Interruption.DeactivateObject: rig.Player.GameObject.SetActive(false); break;
            case Interruption.DeactivateParent:
                var parent = rig.World.CreateObject("Parent");
                // The player's own object is left active; only its new parent is switched off, so
                // the test covers inactivity inherited from above.
                rig.Player.GameObject.SetParent(parent);
                parent.SetActive(false);
                break;
            case Interruption.DestroyObject: rig.World.Destroy(rig.Player.GameObject); break;
        }
    }

    [Theory]
    [InlineData(Interruption.DisableComponent)]
    [InlineData(Interruption.DeactivateObject)]
    [InlineData(Interruption.DeactivateParent)]
    [InlineData(Interruption.DestroyObject)]
    public void Turning_the_player_off_stops_its_sound(Interruption how)
    {
        var rig = new Rig();
        rig.Player.Clip = rig.Clip("narration", 3);
        rig.Player.Play();
        rig.Steps(2);
        Interrupt(rig, how);
        // The result is read one step later, so the stop is not required to happen within the
        // interrupting call.
        rig.Steps(1);
        Assert.True(rig.Device.Plays[0].Stopped);
        Assert.False(rig.Player.IsPlaying);
    }

    [Theory]
    [InlineData(Interruption.DisableComponent)]
    [InlineData(Interruption.DeactivateObject)]
    [InlineData(Interruption.DestroyObject)]
    public void Turning_the_player_off_during_the_delay_cancels_the_play(Interruption how)
    {
        var rig = new Rig();
        rig.Player.Clip = rig.Clip("narration", 3);
        rig.Player.PlayDelayed(0.2);
        // 3 frames are 0.05 s, well inside the 0.2 s delay.
        rig.Steps(3);
        Interrupt(rig, how);
        rig.Steps(30);
        // Turning the player back on separates a cancelled play from a paused one: a wait that
        // merely paused would finish during the next 30 frames. A destroyed object cannot be
        // turned back on.
        if (how == Interruption.DisableComponent) rig.Player.Enabled = true;
        if (how == Interruption.DeactivateObject) rig.Player.GameObject.SetActive(true);
        rig.Steps(30);
        Assert.Empty(rig.Device.Plays);
        Assert.False(rig.Player.IsPlaying);
    }

    [Fact]
    public void Volume_is_clamped_and_reaches_the_sound_already_playing()
    {
        var rig = new Rig();
        rig.Player.Volume = 0.5f;
        rig.Player.Clip = rig.Clip("pop", 0.5);
        rig.Player.Play();
        Assert.Equal(0.5f, rig.Device.Plays[0].Volume);
        // Out-of-range values are brought to the nearest end of 0 to 1, so 3 becomes 1 and -1
        // becomes 0. Both reach the play already under way, without a new Play or a step.
        rig.Player.Volume = 3f;
        Assert.Equal(1f, rig.Player.Volume);
        Assert.Equal(1f, rig.Device.Plays[0].Volume);
        rig.Player.Volume = -1f;
        Assert.Equal(0f, rig.Device.Plays[0].Volume);
    }

    [Fact]
    public void A_bad_file_gives_a_failed_clip_that_does_not_play()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var rig = new Rig();
            // The bytes are plain text and not an Ogg file. LoadClip does not throw for them; it
            // returns a clip in the Failed state with Error filled in.
            var clip = AudioSystem.Of(rig.World).LoadClip("roto_test_bad_file", "no es un ogg"u8.ToArray());
            Assert.Equal(AudioClipLoadState.Failed, clip.LoadState);
            Assert.NotNull(clip.Error);
            // The wording of the log message is part of the check, so changing it in the engine
            // means changing it here.
            Assert.True(log.Contains("[Audio] ERROR: No se ha podido cargar el sonido 'roto_test_bad_file'"));

            rig.Player.Clip = clip;
            rig.Player.Play();
            rig.Steps(2);
            Assert.Empty(rig.Device.Plays);
            Assert.False(rig.Player.IsPlaying);
            Assert.True(log.Contains("el sonido 'roto_test_bad_file' no está cargado"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_play_asked_while_the_clip_loads_starts_when_it_arrives()
    {
        var rig = new Rig();
        // Keeps the load pending until the test supplies the bytes. With this option SetResult
        // does not run the loader's continuation inline on the test thread.
        var bytes = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clip = AudioSystem.Of(rig.World).LoadClipInBackground(rig.World.MainThread, "pop", () => bytes.Task);
        Assert.Equal(AudioClipLoadState.Loading, clip.LoadState);

        rig.Player.Clip = clip;
        rig.Player.Play();
        rig.Steps(3);
        Assert.True(rig.Player.IsPlaying);
        Assert.Empty(rig.Device.Plays);

        bytes.SetResult(SoundFiles.Read("pop.ogg"));
        // Waits for the background part without stepping, because the finished clip is handed over
        // only by the steps that follow.
        Assert.True(SpinWait.SpinUntil(() => rig.World.MainThread.PendingBackgroundWork == 0, TimeSpan.FromSeconds(10)));
        rig.Steps(2); // the result is posted, then the player's wait sees it
        Assert.Equal(AudioClipLoadState.Loaded, clip.LoadState);
        Assert.Equal("pop", Assert.Single(rig.Device.Plays).Name);
    }

    [Fact]
    public void A_muted_output_is_announced_once()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // This reason text is used by no other test here, so the count below cannot include
            // another device's announcement.
            var rig = new Rig(new MutedAudioDevice("test: announced once"));
            rig.Player.Clip = AudioSystem.Of(rig.World).LoadClip("pop", SoundFiles.Read("pop.ogg"));
            for (var i = 0; i < 3; i++)
            {
                rig.Player.Play();
                rig.Steps(10);
            }
            Assert.Equal(1, log.Count("[Audio] ATENCION: No hay salida de sonido, el juego sigue sin sonido (test: announced once)"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_world_without_an_audio_system_runs_muted()
    {
        var world = new World();
        var player = world.CreateObject("Sounds").AddComponent<AudioPlayer>();
        player.Clip = AudioSystem.Of(world).LoadClip("pop", SoundFiles.Read("pop.ogg"));
        player.Play();
        Assert.True(AudioSystem.Of(world).Device.IsMuted);
        // Of adds an audio system to a world that has none, and later calls return that same one.
        Assert.Same(AudioSystem.Of(world), world.GetSystem<AudioSystem>());
        Assert.True(player.IsPlaying);
        // Six frames are 0.1 s, so the test relies on pop.ogg lasting no longer than that.
        for (var i = 0; i < 6; i++) world.Step(Frame);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Installing_a_device_gives_it_to_the_world_s_audio_system()
    {
        var world = new World();
        var muted = AudioSystem.Of(world);
        var recording = new RecordingAudioDevice();
        var installed = AudioSystem.Install(world, recording);
        // Install changes the device of the existing system instead of replacing the system, so
        // references taken earlier remain valid.
        Assert.Same(muted, installed);
        Assert.Same(recording, AudioSystem.Of(world).Device);

        var player = world.CreateObject("Sounds").AddComponent<AudioPlayer>();
        player.Clip = AudioClip.FromData("pop", RecordingAudioDevice.CreateSound("pop", 0.1));
        player.Play();
        Assert.Single(recording.Plays);
    }

    /// <summary>
    /// Sound data that owns something to free; the flag shows whether Unload disposed it.
    /// </summary>
    private sealed class NativeSound : ISoundData, IDisposable
    {
        public double LengthSeconds => 1;
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void An_unloaded_clip_frees_its_sound_and_no_longer_plays()
    {
        var rig = new Rig();
        var data = new NativeSound();
        var clip = AudioClip.FromData("narration", data);
        clip.Unload();
        Assert.True(data.Disposed);
        Assert.Equal(AudioClipLoadState.NotLoaded, clip.LoadState);
        Assert.Equal(0, clip.Length);

        rig.Player.Clip = clip;
        // A clip that is Loading keeps the player waiting, but one that is NotLoaded does not:
        // IsPlaying is false right after the call.
        rig.Player.Play();
        Assert.Empty(rig.Device.Plays);
        Assert.False(rig.Player.IsPlaying);
    }
}

/*
 * Checks SoundsManager against the shipped effects and against an empty setup, using an audio
 * device that records plays and a clock moved by hand. PlaySound only requests a sound; the
 * AudioSystem added to the world has to be stepped before the device sees it.
 */
using Kora.Engine.Audio;
using Kora.Tests.Support;
using Kora_Sounds;

namespace Kora.Tests.Core;

public class SoundsManagerTests
{
    [Fact]
    public void Shipped_effects_decode_play_after_their_delay_and_cut_each_other_off()
    {
        using var game = new TestGame();
        var device = new RecordingAudioDevice(() => game.World.Time.Time);
        game.World.AddSystem(new AudioSystem(device));
        var sounds = ShippedSounds.Load(game.World);
        Assert.Equal(Enum.GetValues<TSound>().Length, sounds.Count);
        Assert.All(sounds, s => Assert.True(s.clip!.IsLoaded && s.clip.Length is > 0.03 and < 1.5, s.clip.Name));

        var manager = game.World.CreateObject("sounds").AddComponent(new SoundsManager { listAvailableSounds = sounds });
        // The delay of 0.15 falls between the two advances: at 0.1 nothing has played, at 0.2 the
        // clip has.
        manager.PlaySound(TSound.ACIERTO_CORTO, 0.15f);
        game.Advance(0.1);
        Assert.Empty(device.Plays);
        game.Advance(0.1);
        Assert.Equal(new[] { "sounds/acierto_corto" }, device.PlayedNames);

        manager.PlaySound(TSound.ERROR, 0);
        game.Step();
        Assert.Equal(new[] { "sounds/error" }, device.Playing.Select(p => p.Name));

        manager.StopSounds();
        Assert.Empty(device.Playing);
    }

    [Fact]
    public void A_sound_without_a_clip_is_skipped()
    {
        using var game = new TestGame();
        var device = new RecordingAudioDevice();
        game.World.AddSystem(new AudioSystem(device));
        var manager = game.World.CreateObject("sounds").AddComponent(new SoundsManager());
        // No list was assigned, so the lookup gives null, and playing that sound must neither
        // throw nor reach the device.
        Assert.Null(manager.GetAudioClip(TSound.POP));
        manager.PlaySound(TSound.POP, 0);
        game.Step(5);
        Assert.Empty(device.Plays);
    }
}

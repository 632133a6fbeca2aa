/*
 * Tests the audio manager at two levels. The first tests use Manager, which builds a bare scene
 * with a listener, a mixer and its tracks, and check ids, the voice pool, music cross-fades,
 * adaptive sources and track fades. The last two load the showcase scene and go through its
 * sliders and audio facade, with levels kept in Prefs. Play calls return an id, or 0 when nothing
 * plays, and later calls address the sound by that id. Fades advance as the host is stepped, so
 * tests step past a fade before checking its end.
 */
using System.Numerics;
using Engine;
using Engine.Testing;
using Quorvik.AudioManagement;
using Quorvik.CentrilizedManager;
using Xunit;

namespace Framework.Tests;

public class AudioTests
{
    /// <summary>
    /// The lengths matter to the tests: 2 s lets a voice run out within 2.2 s of stepping, and 4 s
    /// makes a start time of 5 s lie past the end.
    /// </summary>
    static readonly AudioClip Beep = Synth.Tone("beep", 440, 2f);
    static readonly AudioClip LoopA = Synth.Tone("loopA", 330, 4f);
    static readonly AudioClip LoopB = Synth.Tone("loopB", 392, 4f);
    static readonly AudioClip LoopC = Synth.Tone("loopC", 494, 4f);

    /// <summary>An initialised audio manager with the two tracks and a listener at the origin.</summary>
    static TestHost Manager(out AudioManager audio)
    {
        var host = new TestHost([new SceneDefinition("Audio", _ =>
        {
            new SceneObject("Listener", typeof(AudioListener));
            var m = new SceneObject("Audio").AddComponent<AudioManager>();
            // These two groups are the tracks that exist; "VOICE" is used below as an unknown one.
            var mixer = new AudioMixer();
            mixer.AddGroup("SFX", mixer.master, "SFX");
            mixer.AddGroup("MUSIC", mixer.master, "MUSIC");
            m._mixer = mixer;
        })]);
        host.LoadScene("Audio");
        host.Step();
        audio = SceneObject.FindFirst<AudioManager>()!;
        // Called after the scene has built the manager and assigned its mixer. The caller owns the
        // returned host and disposes it.
        audio.InitializeAudioManagement();
        return host;
    }

    [Fact]
    public void Ids_start_at_2_and_rise_across_voices_music_and_adaptive_sources()
    {
        using var host = Manager(out var audio);
        Assert.Equal(2ul, audio.PlayOneShotSound("SFX", Beep, Vector3.Zero, 1f, 0f));
        Assert.Equal(3ul, audio.PlayMusicWithLoop("MUSIC", LoopA, Vector3.Zero, 1f, 0f));
        Assert.Equal(4ul, audio.PlayAdaptiveSound("MUSIC", LoopB, 1f, 0f));
        Assert.Equal(5ul, audio.PlayOneShotSound("SFX", Beep, Vector3.Zero, 1f, 0f));
        Assert.Equal("ZephAudioPoolItem", audio._pool[0].SourceObject!.name);
        // Two one-shots have been played, so the last of the ten pooled voices is still idle and
        // its object inactive.
        Assert.False(audio._pool[9].SourceObject!.activeSelf);

        // Nothing played: unknown track, no clip, silent volume, start past the end.
        Assert.Equal(0ul, audio.PlayOneShotSound("VOICE", Beep, Vector3.Zero, 1f, 0f));
        Assert.Equal(0ul, audio.PlayOneShotSound("SFX", null, Vector3.Zero, 1f, 0f));
        Assert.Equal(0ul, audio.PlayOneShotSound("SFX", Beep, Vector3.Zero, 0f, 0f));
        Assert.Equal(0ul, audio.PlayMusicWithLoop("MUSIC", LoopB, Vector3.Zero, 1f, 0f, startTime: 5f));
        Assert.Equal(0ul, audio.PlayAdaptiveSound("MUSIC", LoopB, 0f, 0f));
        // The five refused calls above used up no id, so the count goes on from 5 to 6.
        Assert.Equal(6ul, audio.PlayOneShotSound("SFX", Beep, Vector3.Zero, 1f, 0f));
    }

    [Fact]
    public void With_every_voice_busy_a_more_important_sound_takes_over_the_least_important_one()
    {
        using var host = Manager(out var audio);
        var ids = new List<ulong>();
        // Fills all ten voices at x = 10 to 19 from the listener at the origin, so squared
        // distances run from 100 to 361 and pool index 9 holds the farthest.
        for (int i = 0; i < 10; i++) ids.Add(audio.PlayOneShotSound("SFX", Beep, new Vector3(10 + i, 0, 0), 1f, 1f));
        Assert.DoesNotContain(0ul, ids);

        // As far as the farthest busy voice: dropped. Nearer: takes the farthest voice (id of the sound at x = 19).
        Assert.Equal(0ul, audio.PlayOneShotSound("SFX", Beep, new Vector3(19, 0, 0), 1f, 1f));
        var near = audio.PlayOneShotSound("SFX", Beep, new Vector3(1, 0, 0), 1f, 1f);
        Assert.NotEqual(0ul, near);
        Assert.False(audio._activePool.ContainsKey(ids[9]));
        // The voice object is reused under a new id, and the old id leaves the active table.
        Assert.Same(audio._pool[9], audio._activePool[near]);
        audio.StopSound(ids[9], 0f); // the old id no longer stops anything
        host.Step();
        Assert.True(audio._pool[9].Playing);

        // A high priority makes a far sound important: unimportance is distance² over priority.
        var loud = audio.PlayOneShotSound("SFX", Beep, new Vector3(30, 0, 0), 1f, 1f, priority: 1000);
        // Squared distance 900 over priority 1000 gives 0.9, so this sound outranks the one at x =
        // 18 (squared distance 324 at the default priority), which is now the least important and
        // loses its voice.
        Assert.NotEqual(0ul, loud);
        Assert.False(audio._activePool.ContainsKey(ids[8]));

        // Voices free themselves after their clip; a looping one waits for its stop.
        host.StepSeconds(2.2f);
        Assert.Empty(audio._activePool);
        Assert.All(audio._pool, v => Assert.False(v.SourceObject!.activeSelf));
        var looped = audio.PlayOneShotSound("SFX", Beep, Vector3.Zero, 1f, 0f, loop: true);
        // Longer than the 2 s clip, so a voice that is still active must have looped.
        host.StepSeconds(2.5f);
        Assert.True(audio._activePool.ContainsKey(looped));
        audio.StopSound(looped, 0.5f);
        // A little more than the 0.5 s fade, leaving frames for the voice to be released.
        host.StepSeconds(0.6f);
        Assert.False(audio._activePool.ContainsKey(looped));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Music_cross_fades_on_scaled_time(float timeScale)
    {
        using var host = Manager(out var audio);
        var a = audio.PlayMusicWithLoop("MUSIC", LoopA, Vector3.Zero, 1f, 0f, 0.1f, 0.05f);
        // The time scale is still 1 here, so this is at least one second of game time, enough for
        // the ten-step opening fade.
        host.StepSeconds(1f / timeScale);
        var first = audio._musicSources[0];
        // Compared to three decimals because ten float steps of 0.1 need not add up to exactly 1.
        Assert.Equal(1f, first.Source!.volume, 3);

        // The time scale is static, so the finally block restores it for later tests. Dividing the
        // stepped time by it brings both rows to the same point of the fade: 0.3 / 0.5 = 0.6 s
        // stepped is 0.3 s of game time.
        Time.timeScale = timeScale;
        try
        {
            var b = audio.PlayMusicWithLoop("MUSIC", LoopB, Vector3.Zero, 1f, 0f, 0.1f, 0.05f);
            Assert.Equal(a + 1, b);
            var second = audio._musicSources[1];
            Assert.True(second.Source!.loop);
            // Ten steps of 0.05 s of game time each: about half a second, stretched by the time scale.
            host.StepSeconds(0.3f / timeScale);
            // After about six of the ten steps the old track should be near 0.4 and the new one
            // near 0.6; the ranges allow for frame timing.
            Assert.InRange(first.Source.volume, 0.01f, 0.7f);
            Assert.InRange(second.Source.volume, 0.3f, 0.99f);
            Assert.True(first.Playing);
            host.StepSeconds(0.4f / timeScale);
            Assert.False(first.Playing);
            Assert.Equal(1f, second.Source.volume, 3);
            Assert.True(audio.GetCurrentTimeOfMusic(b) > 0f);
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void The_running_track_is_refused_and_a_third_track_during_a_cross_fade_plays_nothing()
    {
        using var host = Manager(out var audio);
        audio.PlayMusicWithLoop("MUSIC", LoopA, Vector3.Zero, 1f, 0f);
        host.StepSeconds(0.6f);
        Assert.Equal(0ul, audio.PlayMusicWithLoop("MUSIC", LoopA, Vector3.Zero, 1f, 0f));
        Assert.True(host.Logged("Not playing a new track since it's the same as the one running"));
        Assert.NotEqual(0ul, audio.PlayMusicWithLoop("MUSIC", LoopB, Vector3.Zero, 1f, 0f));
        // Both music sources are taken by the cross-fade from LoopA to LoopB, so the third track
        // has none to use and gets 0.
        Assert.Equal(0ul, audio.PlayMusicWithLoop("MUSIC", LoopC, Vector3.Zero, 1f, 0f));
        host.StepSeconds(1.2f);
        // The third request also ends the cross-fade in silence: LoopB does not carry on, so a
        // caller that gets 0 here can't count on the earlier music.
        Assert.All(audio._musicSources, m => Assert.False(m.Playing));
    }

    [Fact]
    public void Adaptive_variations_replace_each_other_and_an_old_id_addresses_nothing_once_its_source_moves_on()
    {
        using var host = Manager(out var audio);
        var one = audio.PlayAdaptiveSound("MUSIC", LoopA, 1f, 0f, fadeOnExit: true, loop: true);
        host.StepSeconds(0.5f);
        var at = audio.GetCurrentTimeOfItem(one);
        Assert.True(at > 0.3f);
        // Passing the old sound's position as the start time lets the variation continue at the
        // same point of the tune, while idToReplace names the sound to fade out.
        var two = audio.PlayAdaptiveSound("MUSIC", LoopB, 1f, 0f, fadeOnExit: true, startTime: at, loop: true, idToReplace: one);
        host.Step();
        var second = audio._activeAdativeSources[two];
        Assert.InRange(second.Source!.time, at, at + 0.2f);
        host.StepSeconds(4f); // at most one fade step a frame: 100 frames
        // The old id still finds its stopped source, and goes on doing so until that source is
        // given to another sound.
        var first = audio._activeAdativeSources[one];
        Assert.False(first.Playing);
        Assert.Equal(0f, first.Source!.volume);

        // The first source is free again; its next sound must not be reached through the old id.
        var three = audio.PlayAdaptiveSound("MUSIC", LoopC, 1f, 0f, loop: true);
        Assert.Same(first, audio._activeAdativeSources[three]);
        // The source now plays under the third id, so the old id reads as time 0 although that
        // source is running.
        Assert.Equal(0f, audio.GetCurrentTimeOfItem(one));
        // The stop is a routine: calling it does nothing by itself, it has to be started on a
        // component and given a frame.
        audio.StartRoutine(audio.StopAdativeSound(one, 0f));
        host.Step();
        Assert.True(first.Playing);

        // Without fade on exit the replaced sound keeps playing at full volume.
        var four = audio.PlayAdaptiveSound("MUSIC", LoopA, 1f, 0f, loop: true, idToReplace: three);
        host.StepSeconds(0.5f);
        // The replaced sound and its replacement now play side by side, and the first one stops
        // when it is told to.
        Assert.Equal(1f, first.Source.volume);
        audio.StartRoutine(audio.StopAdativeSound(three, 0.2f));
        host.StepSeconds(0.3f);
        Assert.False(first.Playing);
        Assert.True(audio._activeAdativeSources[four].Playing);
    }

    [Fact]
    public void Track_fades_run_on_unscaled_time_replace_each_other_and_end_on_the_target()
    {
        using var host = Manager(out var audio);
        // An untouched track reads 0 dB, while an unknown one gives float.MinValue, which can't be
        // mistaken for a real level.
        Assert.Equal(0f, audio.GetTrackVolume("MUSIC"));
        Assert.Equal(float.MinValue, audio.GetTrackVolume("VOICE"));
        Assert.Null(audio.GetAudioGroupFromTrackName("VOICE"));
        // With game time stopped, any movement of the volume must come from unscaled time.
        Time.timeScale = 0f;
        try
        {
            audio.SetTrackVolume("MUSIC", -40f, 1f);
            Assert.InRange(audio.GetTrackVolume("MUSIC"), -2f, -0.5f); // the first step runs at once
            host.StepSeconds(0.5f);
            // Half of the 1 s fade from 0 to -40 is -20, give or take a few frames.
            Assert.InRange(audio.GetTrackVolume("MUSIC"), -24f, -16f);
            audio.SetTrackVolume("MUSIC", -10f, 0.5f); // starts from where the first fade left it
            host.StepSeconds(0.6f);
            // Exact equality holds because a fade finishes by landing on its target. Were the
            // first fade still running, it would pull the track on towards -40.
            Assert.Equal(-10f, audio.GetTrackVolume("MUSIC"));
            // Without a duration the level applies at once, so no step is needed before reading
            // it.
            audio.SetTrackVolume("SFX", -55f);
            Assert.Equal(-55f, audio.GetTrackVolume("SFX"));
        }
        finally { Time.timeScale = 1f; }
    }

    /// <summary>
    /// The mapping is linear in decibels, 55 * (level - 1), with the level held to 0 to 1: 0.5
    /// gives -27.5, while -1 and 2 give the same as 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0f, -55f)]
    [InlineData(0.5f, -27.5f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, -55f)]
    [InlineData(2f, 0f)]
    public void Levels_map_to_decibels(float level, float db) => Assert.Equal(db, ToolAudioManager.LevelToDecibels(level), 4);

    [Fact]
    public void Stored_levels_apply_at_start_and_sliders_change_the_mix_live_and_store_on_release()
    {
        using var host = new TestHost(ShellFixture.BuildList());
        // Stored before the scene loads, because the levels are read as it starts.
        Prefs.SetFloat("MUSIC", 0f);
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        var parts = ShowcaseScene.Last!;
        Assert.Equal(-55f, parts.Audio.GetVolumeForTrack(ACollectionGroup.MUSIC));
        Assert.Equal(0f, parts.Audio.GetVolumeForTrack(ACollectionGroup.SFX));
        Assert.Equal(0f, parts.Sliders[ACollectionGroup.MUSIC].value);
        // The sounds slider had no stored level: it writes 1.
        Assert.Equal(1f, Prefs.GetFloat("SFX", -1f));
        Assert.True(host.Logged("The value: 1"));
        var icon = parts.Sliders[ACollectionGroup.MUSIC].GetComponent<AudioSliderControl>()!;
        // A stored level of 0 also shows the off icon.
        Assert.Same(icon.offSprite, icon.statusImage!.sprite);

        // Drag the sounds slider to its middle: the mix follows at once, the level is stored on release only.
        var r = parts.Sliders[ACollectionGroup.SFX].rectTransform.WorldRect();
        // Presses 2 units inside the right edge, as the slider stands at 1. Six moves then cover
        // width / 2 - 2, so the last one lands on the centre: right edge - 2 - (width / 2 - 2).
        host.PointerDown(r.xMax - 2, r.center.Y); host.Step();
        for (int i = 1; i <= 6; i++) { host.PointerMove(r.xMax - 2 - (r.width / 2 - 2) * i / 6f, r.center.Y); host.Step(); }
        // The middle is level 0.5, which maps to -27.5 dB; the stored level is still the old 1
        // until the pointer is released.
        Assert.InRange(parts.Audio.GetVolumeForTrack(ACollectionGroup.SFX), -30f, -25f);
        Assert.Equal(1f, Prefs.GetFloat("SFX", -1f));
        host.PointerUp(r.center.X, r.center.Y); host.Step();
        Assert.InRange(Prefs.GetFloat("SFX", -1f), 0.45f, 0.55f);
    }

    [Fact]
    public void The_facade_plays_by_collection_and_name_with_the_stored_sound_level()
    {
        using var host = new TestHost(ShellFixture.BuildList());
        Prefs.SetFloat("SFX", 0.5f);
        host.LoadScene(ShowcaseScene.Name);
        host.Step(2);
        var parts = ShowcaseScene.Last!;
        var audio = parts.Audio;
        var looped = audio.PlayLoopedSoundFromCollection(ACollectionType.Miaus, "Cluck_Loop");
        var voice = parts.Mixer._activePool[looped];
        Assert.Equal("Cluck_Loop", voice.Source!.clip!.name);
        // The looped sound takes the stored level as its source volume, whereas the one-shot below
        // is expected at 1.
        Assert.Equal(0.5f, voice.Source.volume);
        Assert.True(voice.Source.loop);
        // A misspelt name in a collection plays its first clip.
        audio.PlaySoundFromCollection(ACollectionType.SFX, "MENU_OPNE");
        // _idGiver holds the id handed out last, so this finds the voice just started. It must be
        // read before PlayMusic, which draws from the same count.
        Assert.Equal("MENU_OPEN", parts.Mixer._pool.First(v => v.ID == parts.Mixer._idGiver).Source!.clip!.name);
        Assert.Equal(1f, parts.Mixer._pool.First(v => v.ID == parts.Mixer._idGiver).Source!.volume);
        Assert.NotEqual(0ul, audio.PlayMusic("Theme"));
        Assert.Equal(0ul, audio.PlayMusic("NoSuchTune"));
        audio.StopLoopedSound(looped, 0f);
        host.Step();
        Assert.False(parts.Mixer._activePool.ContainsKey(looped));

        var collection = DataAsset.Create<AudioCollection>();
        // An empty collection answers null for a name, for its default clip and for an index,
        // instead of throwing.
        Assert.Null(collection.clipByName("x"));
        Assert.Null(collection.audioClip);
        Assert.Null(collection[0]);
        var twin = Synth.Tone("same", 300, 0.1f);
        collection.audioClips.AddRange([Synth.Tone("same", 200, 0.1f), twin]);
        // Of two clips with the same name the later one is returned.
        Assert.Same(twin, collection.clipByName("same"));
        Assert.Null(collection.clipByName(""));
        Assert.Null(collection[2]);
    }
}

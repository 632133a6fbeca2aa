/*
 * Checks playback, mixing, generated clips and the choice of listener by stepping a host and
 * reading the state of sources and voices, without listening to output. Start builds the usual
 * scene, one listener and one silent source, and the test then calls Play itself. Times follow
 * from the frame of 1/30 s, so 15 steps are half a second. The caller disposes the host that Start
 * returns.
 */
using Engine;
using Engine.Testing;
using Xunit;

namespace Engine.Tests.Audio;

public class AudioTests
{
    static (TestHost, AudioSource) Start(AudioClip clip, bool loop = false)
    {
        var host = new TestHost(new[] { new SceneDefinition("S", _ =>
        {
            new SceneObject("Listener", typeof(AudioListener));
            var s = new SceneObject("Speaker").AddComponent<AudioSource>();
            // With playOnAwake off, playback time starts at the test's own Play call and not
            // during the step below.
            s.clip = clip; s.loop = loop; s.playOnAwake = false;
        }) });
        host.LoadScene("S");
        host.Step();
        return (host, SceneObject.FindFirst<AudioSource>()!);
    }

    [Fact]
    public void Playback_time_moves_with_real_time_and_a_clip_that_does_not_loop_ends()
    {
        var (host, src) = Start(Synth.Tone("beep", 440, 1f));
        using var _ = host;
        src.Play();
        // Stops game time, so that any progress of the source must come from real time.
        Engine.Time.timeScale = 0f;
        host.Step(15);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 2);
        src.pitch = 2f;
        // At double pitch eight frames play 16/30 s, which takes the position from 0.5 to about
        // 1.03, past the end of the 1 s clip.
        host.Step(8);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void A_looping_clip_wraps_and_seeking_sets_the_time()
    {
        var (host, src) = Start(Synth.Noise("hiss", 0.5f), loop: true);
        using var _ = host;
        src.Play();
        host.Step(20);
        Assert.True(src.isPlaying);
        // 20 frames are 0.667 s, which wraps at 0.5 to 0.167.
        Assert.Equal(20 / 30f % 0.5f, src.time, 2);
        src.time = 0.1f;
        // Three frames add 0.1 to the position just set.
        host.Step(3);
        Assert.Equal(0.2f, src.time, 2);
        src.Pause();
        host.Step(3);
        Assert.Equal(0.2f, src.time, 2);
        Assert.False(src.isPlaying);
        src.UnPause();
        Assert.True(src.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_the_mixer_sets_group_volume_in_decibels()
    {
        var (host, src) = Start(Synth.Tone("music", 220, 5f), loop: true);
        using var _ = host;
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX", mixer.master, "SFXVolume");
        src.outputAudioMixerGroup = sfx;
        var pop = Synth.Sweep("pop", 800, 200, 0.3f);
        src.Play();
        src.PlayOneShot(pop);
        host.Step();
        src.PlayOneShot(pop, 0.5f);
        host.Step();
        var voices = AudioSystem.Of(host.Loop).Voices;
        // The looping music and two overlapping pops, as a one-shot does not replace what the
        // source already plays.
        Assert.Equal(3, voices.Count);
        Assert.True(mixer.SetFloat("SFXVolume", -20f));
        Assert.True(mixer.GetFloat("SFXVolume", out var db));
        Assert.Equal(-20f, db);
        // Decibels become a factor by 10^(dB / 20), so -20 gives 0.1. The later pop was started at
        // half volume and ends at 0.05.
        Assert.Equal(0.1f, voices.Single(v => !v.OneShot).Gain, 4);
        Assert.Equal(0.05f, voices.Last().Gain, 4);
        Assert.False(mixer.SetFloat("Nope", 0));
        Assert.False(mixer.GetFloat("Nope", out var none));
        Assert.Equal(new[] { "Master", "Master/SFX" }, mixer.FindMatchingGroups("").Select(g => g.Path));
        // The pops last 0.3 s, or nine frames, so ten are enough to end both.
        host.Step(10);
        Assert.Single(AudioSystem.Of(host.Loop).Voices);   // the one-shots ended, the music goes on
    }

    [Fact]
    public void Synthesised_clips_have_their_length_and_convert_to_pcm()
    {
        var clip = Synth.Sequence("two", Synth.Tone("a", 440, 0.25f, Waveform.Square), Synth.Silence("gap", 0.25f));
        Assert.Equal(0.5f, clip.length, 3);
        var pcm = clip.ToPcm16();
        Assert.Equal(clip.samples, pcm.Length);
        Assert.InRange(pcm.Max(), 8000, 32767);
        // The clip ends with the silent part, so its last value is exactly zero.
        Assert.Equal(0, pcm[^1]);
    }

    [Fact]
    public void A_clip_made_on_first_read_plays_by_its_length_alone_and_makes_its_samples_once()
    {
        int made = 0;
        // 11025 frames at 22050 a second last 0.5 s. With two channels the factory has to return
        // 22050 values.
        var clip = new AudioClip("later", 11025, 2, 22050, () => { made++; return Enumerable.Repeat(0.5f, 22050).ToArray(); });
        var (host, src) = Start(clip);
        using var _ = host;
        Assert.Equal(0.5f, clip.length, 3);
        src.Play();
        host.Step(5);
        Assert.True(src.isPlaying);
        host.Step(20);
        Assert.False(src.isPlaying);
        // Playing needs only the declared length, so the factory has not run yet.
        Assert.Equal(0, made);

        var buffer = new float[4];
        // Starts at the last frame, so one stereo pair is left and the rest of the buffer is
        // filled with zeros.
        Assert.True(clip.GetData(buffer, 11024));
        Assert.Equal(new[] { 0.5f, 0.5f, 0f, 0f }, buffer);
        Assert.Equal(16384, clip.ToPcm16()[0]);
        Assert.True(clip.SetData([1f], 0));
        Assert.Equal(1f, clip.Samples[0]);
        Assert.Equal(1, made);

        // The count does not match the declared ten, which is noticed when the samples are first
        // read and not when the clip is made.
        var wrong = new AudioClip("short", 10, 1, 22050, () => new float[9]);
        Assert.Equal(10, wrong.samples);
        Assert.Throws<InvalidOperationException>(() => wrong.ToPcm16());
    }

    [Fact]
    public void The_listener_is_the_enabled_one_of_the_loaded_scene_and_follows_switches_and_loads()
    {
        // Assigned by the builder of scene A, so it is null until that scene is loaded.
        SceneObject? spare = null;
        using var host = new TestHost(new[]
        {
            new SceneDefinition("A", _ => { new SceneObject("Ears A", typeof(AudioListener)); spare = new SceneObject("Spare", typeof(AudioListener)); spare.SetActive(false); }),
            new SceneDefinition("B", _ => new SceneObject("Ears B", typeof(AudioListener))),
            new SceneDefinition("None", _ => new SceneObject("Nothing")),
        });
        host.LoadScene("A");
        host.Step();
        Assert.Equal("Ears A", AudioListener.Current!.name);
        AudioListener.Current.enabled = false;
        // The switch counts at once, with no step between, and the inactive spare is not taken
        // instead.
        Assert.Null(AudioListener.Current);
        spare!.SetActive(true);
        Assert.Equal("Spare", AudioListener.Current!.name);
        host.LoadScene("B");
        host.Step();
        Assert.Equal("Ears B", AudioListener.Current!.name);
        host.LoadScene("None");
        host.Step();
        Assert.Null(AudioListener.Current);
    }
}

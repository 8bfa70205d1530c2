/*
 * Runs small scenes on a headless host to check triggers, camera mapping, audio pause and delay,
 * and swapping an animator's controller. A test's builder creates the objects and hands them out
 * through captured locals that start as null!. The builder has run by the time EngineFixture.Host
 * or LoadNow returns, so those locals are usable from then on and not before. The host then
 * advances frames or seconds, and the assertions read what a Probe, an audio device or the log has
 * gathered. Tests that look at voices build their own host around the nested RecordingDevice, and
 * BrokenDevice plays hardware that refuses.
 */
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class PhysicsAndMediaTests
{
    /// <summary>
    /// The circle's upper edge starts at -1.5 and the box's lower edge lies at 1.9, so at 4 units a
    /// second without gravity they meet after 3.4 / 4 = 0.85 seconds. They part again at about 1.15
    /// seconds, so a run of two seconds covers the whole pass. A count of exactly one shows that
    /// "enter" is not repeated while the shapes overlap.
    /// </summary>
    [Fact]
    public void A_rising_body_enters_a_trigger_once_and_both_sides_hear_of_it()
    {
        Probe balloonProbe = null!, topProbe = null!;
        var host = EngineFixture.Host(s =>
        {
            var balloon = new GameObject("balloon") { LocalPosition = new Vector3(0, -2, 0) };
            balloon.AddComponent(new Rigidbody2D { gravityScale = 0, velocity = new Vector2(0, 4) });
            balloon.AddComponent(new CircleCollider2D { radius = 0.5f });
            balloonProbe = balloon.AddComponent(new Probe());
            s.Add(balloon);
            var top = new GameObject("top") { LocalPosition = new Vector3(0, 2, 0) };
            top.AddComponent(new BoxCollider2D { size = new Vector2(10, 0.2f) });
            topProbe = top.AddComponent(new Probe());
            s.Add(top);
        });
        host.Run(2);
        topProbe.Events.Count(e => e == "enter balloon").ShouldBe(1);
        balloonProbe.Events.Count(e => e == "enter top").ShouldBe(1);
    }

    [Fact]
    public void A_removed_collider_is_never_caught()
    {
        Probe topProbe = null!;
        GameObject balloon = null!;
        var host = EngineFixture.Host(s =>
        {
            balloon = new GameObject("balloon") { LocalPosition = new Vector3(0, -2, 0) };
            balloon.AddComponent(new Rigidbody2D { gravityScale = 0, velocity = new Vector2(0, 4) });
            balloon.AddComponent(new CircleCollider2D());
            s.Add(balloon);
            var top = new GameObject("top") { LocalPosition = new Vector3(0, 2, 0) };
            top.AddComponent(new BoxCollider2D { size = new Vector2(10, 0.2f) });
            topProbe = top.AddComponent(new Probe());
            s.Add(top);
        });
        // Asking for the base type Collider2D has to find the CircleCollider2D. The rigid body
        // stays, so the balloon still flies through the box, and only the missing shape keeps the
        // trigger quiet.
        balloon.RemoveComponent<Collider2D>().ShouldBeTrue();
        host.Run(2);
        topProbe.Events.ShouldNotContain("enter balloon");
    }

    [Fact]
    public void The_camera_maps_the_top_right_screen_corner_to_the_world_edge()
    {
        Camera cam = null!;
        EngineFixture.Host(s =>
        {
            var o = new GameObject("Main Camera");
            cam = o.AddComponent(new Camera { orthographicSize = 5 });
            s.Add(o);
        });
        // 600 / 1024 is exactly 0.5859375 in binary, so no tolerance is needed here. With a
        // half-height of 5 the half-width is 5 * 0.5859375, about 2.93, and since screen y grows
        // upwards, the pixel corner (600, 1024) lands at (2.93, 5).
        cam.aspect.ShouldBe(0.5859375f);
        var corner = cam.ScreenToWorldPoint(new Vector3(600, 1024, 0));
        corner.X.ShouldBe(5 * 0.5859375f, 1e-4f);
        corner.Y.ShouldBe(5f, 1e-4f);
    }

    [Fact]
    public void The_global_audio_pause_spares_the_one_exempt_source()
    {
        var device = new RecordingDevice();
        AudioSource music = null!, effect = null!;
        var host = new HeadlessHost(new GameEngine(new EngineServices { AudioDevice = device }));
        host.Engine.Scenes.Register("s", s =>
        {
            music = EngineFixture.Attach(s, new AudioSource { clip = new AudioClip("music", new short[100]), ignoreListenerPause = true, loop = true });
            effect = EngineFixture.Attach(s, new AudioSource { clip = new AudioClip("pop", new short[100]) });
        });
        host.Engine.Scenes.LoadNow("s");
        // Both sources must be playing before the pause is set, because the test looks their
        // voices up in the device by clip name.
        music.Play();
        effect.Play();
        // No frame runs between this line and the checks, so setting the flag must itself reach
        // the voices already playing. Single also fails if a clip was given two voices.
        host.Engine.Audio.pause = true;
        device.Voices.Single(v => v.Name == "music").Paused.ShouldBeFalse();
        device.Voices.Single(v => v.Name == "pop").Paused.ShouldBeTrue();
        host.Engine.Audio.pause = false;
        device.Voices.Single(v => v.Name == "pop").Paused.ShouldBeFalse();
    }

    [Fact]
    public void A_source_exempted_while_the_pause_holds_plays_on_at_once_and_pauses_again_when_the_exemption_goes()
    {
        var device = new RecordingDevice();
        AudioSource music = null!;
        var host = new HeadlessHost(new GameEngine(new EngineServices { AudioDevice = device }));
        host.Engine.Scenes.Register("s", s => music = EngineFixture.Attach(s, new AudioSource { clip = new AudioClip("music", new short[100]), loop = true }));
        host.Engine.Scenes.LoadNow("s");
        music.Play();
        host.Engine.Audio.pause = true;
        // The same voice object is watched through both flips of the exemption. With no frame in
        // between, the setter of ignoreListenerPause has to apply the global pause, or lift it, on
        // the spot.
        var voice = device.Voices.Single(v => v.Name == "music");
        voice.Paused.ShouldBeTrue();
        music.ignoreListenerPause = true;
        voice.Paused.ShouldBeFalse();
        music.ignoreListenerPause = false;
        voice.Paused.ShouldBeTrue();
    }

    [Fact]
    public void Play_after_a_delay_starts_in_real_time()
    {
        var device = new SilentAudioDevice();
        AudioSource source = null!;
        var host = EngineFixture.Host(s => source = EngineFixture.Attach(s, new AudioSource { clip = new AudioClip("bell", new short[10]) }), audio: device);
        source.PlayDelayed(0.5f);
        // Game time stands still from here on, so the delay can only run out if it is counted in
        // real time. After 0.4 seconds the 0.5 are not over, and after 0.4 + 0.2 = 0.6 they are.
        host.Engine.Time.timeScale = 0;
        host.Run(0.4);
        device.Played.ShouldBeEmpty();
        host.Run(0.2);
        device.Played.ShouldBe(new[] { "bell" });
    }

    [Fact]
    public void A_sound_device_that_fails_leaves_the_game_running_silent_with_one_log_line()
    {
        AudioSource source = null!;
        var host = new HeadlessHost(new GameEngine(new EngineServices { AudioDevice = new BrokenDevice() }));
        host.Engine.Scenes.Register("s", s => source = EngineFixture.Attach(s, new AudioSource { clip = new AudioClip("pop", new short[10]) }));
        host.Engine.Scenes.LoadNow("s");
        // Neither call may throw although the device does, and the second must not add another
        // line to the log.
        source.Play();
        source.Play();
        host.Engine.Log.Recent.Count(l => l.Contains("without sound")).ShouldBe(1);
    }

    [Fact]
    public void An_animator_swapped_at_run_time_starts_the_new_controller_s_first_state()
    {
        var white = new Texture(1, 1);
        // Both sprites show the same pixel of the same texture, so the assertions tell them apart
        // as sprites and not by their picture.
        var a = new Sprite(white, new RectI(0, 0, 1, 1), 1, "a");
        var b = new Sprite(white, new RectI(0, 0, 1, 1), 1, "b");
        SpriteRenderer renderer = null!;
        Animator animator = null!;
        var host = EngineFixture.Host(s =>
        {
            var o = new GameObject("fx");
            renderer = o.AddComponent(new SpriteRenderer());
            animator = o.AddComponent(new Animator { runtimeAnimatorController = new AnimatorController("idle", new AnimationClip("idle", 1, true, new[] { a })) });
            s.Add(o);
        });
        host.Frame();
        renderer.sprite.ShouldBe(a);
        // The swap falls between two frames, and one further frame must be enough for the renderer
        // to show the new clip's sprite. Nothing asks for the state "pop" by name; it comes from
        // the controller alone.
        animator.runtimeAnimatorController = new AnimatorController("pop", new AnimationClip("pop", 0.5f, false, new[] { b }));
        host.Frame();
        renderer.sprite.ShouldBe(b);
        animator.CurrentState.ShouldBe("pop");
    }

    /// <summary>
    /// Keeps the voices it hands out, in order of creation, and does not drop them on Stop or
    /// Dispose, so a test can still read their state afterwards.
    /// </summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<Voice> Voices = new();

        public IAudioVoice CreateVoice(AudioClip clip)
        {
            var v = new Voice(clip.Name);
            Voices.Add(v);
            return v;
        }

        public sealed class Voice(string name) : IAudioVoice
        {
            public string Name { get; } = name;
            /// <summary>
            /// Kept apart from IsPlaying: Play and Stop leave it as it is, and only Pause and
            /// Resume change it. IsPlaying likewise stays true until Stop, since this voice has no
            /// clock that would end the clip.
            /// </summary>
            public bool Paused;
            public float Volume { get; set; }
            public bool Loop { get; set; }
            public bool IsPlaying { get; private set; }
            public void Play() => IsPlaying = true;
            public void Pause() => Paused = true;
            public void Resume() => Paused = false;
            public void Stop() => IsPlaying = false;
            public void Dispose() { }
        }
    }

    private sealed class BrokenDevice : IAudioDevice
    {
        /// <summary>
        /// Fails when a voice is asked for and not when the device is made, so the engine starts
        /// normally and meets the error at the first sound.
        /// </summary>
        public IAudioVoice CreateVoice(AudioClip clip) => throw new InvalidOperationException("no sound hardware");
    }
}

/*
 * Checks loading scenes, at once and asynchronously, and the life of the objects inside them:
 * copying, finding, delayed destruction and failing behaviours. EngineFixture.Host starts in a
 * scene named "test" and also knows one named "other", which the load tests use as their target. A
 * load takes effect through frames, so the tests ask for it, run the host and only then look at
 * Scenes.Current. Objects reach the assertions through locals that the scene's builder fills in
 * before Host returns.
 */
using System.Numerics;
using Akuru.Engine;

namespace Akuru.Engine.Tests;

public class SceneTests
{
    [Fact]
    public void A_load_asked_for_inside_a_handler_happens_at_the_end_of_the_frame()
    {
        Probe probe = null!;
        // Starts false, so the later check also fails if the handler never ran.
        var after = false;
        var host = EngineFixture.Host(s => probe = EngineFixture.Attach(s, new Probe()));
        probe.OnUpdate = () =>
        {
            probe.Game.Scenes.LoadScene("other");
            // Read straight after the request and inside the same handler: the old scene must
            // still be current here, or the rest of the frame would run against a scene that has
            // gone.
            after = probe.Game.Scenes.Current!.name == "test";
        };
        host.Frame();
        after.ShouldBeTrue();
        host.Engine.Scenes.Current!.name.ShouldBe("other");
        probe.IsDestroyed.ShouldBeTrue();
    }

    [Fact]
    public void A_held_asynchronous_load_reports_exactly_point_nine_until_activation_is_allowed()
    {
        var host = EngineFixture.Host();
        var op = host.Engine.Scenes.LoadSceneAsync("other");
        op.allowSceneActivation = false;
        // Ten more frames after 0.9 is reached show that the load waits there for as long as
        // activation is held back, and does not creep on to 1.
        host.RunUntil(() => op.progress >= 0.9f, 5).Frame(10);
        op.progress.ShouldBe(0.9f);
        op.isDone.ShouldBeFalse();
        host.Engine.Scenes.Current!.name.ShouldBe("test");
        op.allowSceneActivation = true;
        host.Frame();
        op.isDone.ShouldBeTrue();
        op.progress.ShouldBe(1f);
        host.Engine.Scenes.Current!.name.ShouldBe("other");
    }

    [Fact]
    public void An_asynchronous_load_builds_off_the_main_thread_and_stays_below_point_nine_until_built()
    {
        var host = EngineFixture.Host(background: true);
        // Holds the builder on its worker thread until the test lets it go. The wait inside the
        // builder ends after ten seconds, so a broken test cannot block that thread for good.
        using var gate = new ManualResetEventSlim();
        var mainThread = Environment.CurrentManagedThreadId;
        var builtOn = 0;
        host.Engine.Scenes.Register("slow", s =>
        {
            builtOn = Environment.CurrentManagedThreadId;
            gate.Wait(TimeSpan.FromSeconds(10));
            s.Add(new GameObject("slow marker"));
        });
        var op = host.Engine.Scenes.LoadSceneAsync("slow");
        // With activation held back, progress comes to rest at 0.9 once the build is finished,
        // where the test can observe it.
        op.allowSceneActivation = false;
        var seen = new List<float>();
        for (var k = 0; k < 20; k++)
        {
            host.Frame();
            seen.Add(op.progress);
        }
        // The frames go on while the builder is held: the loop is not blocked by the load.
        seen.ShouldAllBe(p => p < 0.9f);
        host.Engine.Scenes.Current!.name.ShouldBe("test");
        // Opened only after the collected values have been checked, because from here on the build
        // may finish at any moment.
        gate.Set();
        // The worker runs in real time while headless frames take none: give it real seconds.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Progress is brought up to date by frames, so the loop keeps running them while it waits.
        // The time limit turns a build that never ends into a failed assertion below.
        while (op.progress < 0.9f && waited.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(1);
            host.Frame();
        }
        op.progress.ShouldBe(0.9f);
        builtOn.ShouldNotBe(mainThread);
        op.allowSceneActivation = true;
        host.RunUntil(() => op.isDone, 1);
        host.Engine.Scenes.Current!.Find("slow marker").ShouldNotBeNull();
    }

    [Fact]
    public void A_builder_that_fails_in_an_asynchronous_load_fails_on_the_main_thread_and_the_old_scene_stays()
    {
        var host = EngineFixture.Host();
        host.Engine.Scenes.Register("broken", _ => throw new InvalidOperationException("no such picture"));
        // The request itself must not throw. The builder's exception has to come out of the frames
        // that RunUntil runs, with its type and message unchanged.
        var op = host.Engine.Scenes.LoadSceneAsync("broken");
        var failure = Should.Throw<InvalidOperationException>(() => host.RunUntil(() => op.isDone, 5));
        failure.Message.ShouldBe("no such picture");
        host.Engine.Scenes.Current!.name.ShouldBe("test");
    }

    [Fact]
    public void A_scene_that_arrived_at_the_end_of_a_frame_is_marked_until_it_has_run_a_frame()
    {
        var host = EngineFixture.Host();
        // Gives the starting scene its own frame, so that the flag is down before the load is
        // asked for.
        host.Frame();
        host.Engine.SceneArrived.ShouldBeFalse();
        host.Engine.Scenes.LoadScene("other");
        host.Frame();
        host.Engine.SceneArrived.ShouldBeTrue();
        host.Frame();
        host.Engine.SceneArrived.ShouldBeFalse();
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_with_the_known_names()
    {
        var host = EngineFixture.Host();
        // The load would happen only at the end of the frame, but a wrong name is refused in the
        // call itself, where the caller can still be seen on the stack.
        var e = Should.Throw<ArgumentException>(() => host.Engine.Scenes.LoadScene("nowhere"));
        e.Message.ShouldContain("test");
        e.Message.ShouldContain("other");
    }

    [Fact]
    public void Copies_are_deep_and_independent_of_their_template()
    {
        var template = new GameObject("balloon") { tag = "DA" };
        template.AddComponent(new SpriteRenderer { sortingOrder = 3 });
        var child = new GameObject("letter", template) { LocalPosition = new Vector3(0, 0.5f, 0) };
        child.AddComponent(new SpriteRenderer());
        GameObject copy = null!;
        // The copy is placed at (2, -6), and the child keeps its local offset of 0.5, so it stands
        // at -6 + 0.5 = -5.5 in the world. The template belongs to no scene and must stay outside,
        // which is why Find can only come upon the copy.
        var host = EngineFixture.Host(s => copy = s.Instantiate(template, new Vector3(2, -6, 0)));
        copy.ShouldNotBeSameAs(template);
        copy.tag.ShouldBe("DA");
        copy.Children[0].Position.ShouldBe(new Vector3(2, -5.5f, 0));
        copy.GetComponent<SpriteRenderer>().ShouldNotBeSameAs(template.GetComponent<SpriteRenderer>());
        // A copied component must point to its new owner; left pointing at the template, it would
        // act on the wrong object.
        copy.GetComponent<SpriteRenderer>()!.gameObject.ShouldBe(copy);
        template.Scene.ShouldBeNull();
        host.Scene.Find("balloon").ShouldBe(copy);
    }

    [Fact]
    public void A_copy_can_be_made_as_the_child_of_another_object()
    {
        GameObject parent = null!, copy = null!;
        EngineFixture.Host(s =>
        {
            parent = s.Add(new GameObject("panel") { LocalPosition = new Vector3(10, 10, 0) });
            // The position given is in world space even with a parent: (12, 10) less the panel's
            // (10, 10) leaves the local position (2, 0).
            copy = s.Instantiate(new GameObject("star"), new Vector3(12, 10, 0), parent);
        });
        copy.Parent.ShouldBe(parent);
        copy.LocalPosition.ShouldBe(new Vector3(2, 0, 0));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_in_game_time()
    {
        GameObject obj = null!;
        var host = EngineFixture.Host(s => obj = s.Add(new GameObject("b")));
        host.Scene.Destroy(obj, 1f);
        host.Run(0.9);
        obj.IsDestroyed.ShouldBeFalse();
        // At this point 0.9 of the 1 second has passed. Two more seconds with game time stopped
        // must not count, and the last 0.2 bring the total to 1.1.
        host.Engine.Time.timeScale = 0;
        host.Run(2);
        obj.IsDestroyed.ShouldBeFalse();
        host.Engine.Time.timeScale = 1;
        host.Run(0.2);
        obj.IsDestroyed.ShouldBeTrue();
        host.Scene.Find("b").ShouldBeNull();
    }

    [Fact]
    public void Find_sees_only_active_objects_and_hidden_parents_hide_their_children()
    {
        GameObject panel = null!;
        var host = EngineFixture.Host(s =>
        {
            panel = s.Add(new GameObject("panel"));
            s.Add(new GameObject("label"), panel);
        });
        host.Scene.Find("label").ShouldNotBeNull();
        // Only the panel is hidden. The label drops out of Find through its parent, while FindAll
        // still counts it.
        panel.Hide();
        host.Scene.Find("label").ShouldBeNull();
        host.Scene.FindAll("label").Count.ShouldBe(1);
    }

    [Fact]
    public void Renderers_are_listed_depth_first_with_the_object_s_own_first()
    {
        // The tree is root (1) with the children a (2) and b (4), and a1 (3) below a. Going
        // breadth-first would give 1, 2, 4, 3. No scene is needed, since the search follows the
        // objects' own links.
        var root = new GameObject("root");
        root.AddComponent(new SpriteRenderer { sortingOrder = 1 });
        var a = new GameObject("a", root);
        a.AddComponent(new SpriteRenderer { sortingOrder = 2 });
        var a1 = new GameObject("a1", a);
        a1.AddComponent(new SpriteRenderer { sortingOrder = 3 });
        var b = new GameObject("b", root);
        b.AddComponent(new SpriteRenderer { sortingOrder = 4 });
        root.GetComponentsInChildren<SpriteRenderer>().Select(r => r.sortingOrder).ShouldBe(new[] { 1, 2, 3, 4 });
    }

    [Fact]
    public void Destroying_children_leaves_the_parent()
    {
        GameObject parent = null!;
        var host = EngineFixture.Host(s =>
        {
            parent = s.Add(new GameObject("p"));
            s.Add(new GameObject("c1"), parent);
            s.Add(new GameObject("c2"), parent);
        });
        host.Scene.DestroyChildren(parent);
        // The children are counted only after a frame, so the test does not depend on their being
        // detached within the call.
        host.Frame();
        parent.Children.Count.ShouldBe(0);
        parent.IsDestroyed.ShouldBeFalse();
    }

    [Fact]
    public void A_failing_behaviour_is_logged_and_the_others_run_on()
    {
        Probe probe = null!;
        var host = EngineFixture.Host(s =>
        {
            // The failing behaviour is added before the good one, so an exception that broke off
            // the update would keep the good one from running. The second frame shows that the
            // next update goes ahead as well.
            EngineFixture.Attach(s, new Probe { OnUpdate = () => throw new InvalidOperationException("boom") }, "bad");
            probe = EngineFixture.Attach(s, new Probe(), "good");
        });
        host.Frame(2);
        probe.Updates.ShouldBe(2);
        host.Engine.Log.Recent.ShouldContain(l => l.Contains("boom") && l.Contains("\"bad\""));
    }
}

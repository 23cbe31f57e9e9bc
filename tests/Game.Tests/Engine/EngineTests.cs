/*
 * Drives the engine without a window or device. Tests that need a running game build a small scene
 * in a factory, hand it to a GameHost with in-memory or recording services, and step time by
 * calling Frame with chosen lengths. Start must come first, since it runs the factory and makes
 * the scene current. The hit test and the field offset test need no host and call their code
 * directly.
 */
using WellGarden.Engine.Audio;
using WellGarden.Engine.Hosting;
using WellGarden.Engine.Input;
using WellGarden.Engine.Scenes;
using WellGarden.Engine.Services;
using WellGarden.Engine.Storage;

namespace WellGarden.Tests.Engine;

/// <summary>
/// Covers delayed calls, scene changes, touch, music and the conditions that show or hide objects.
/// </summary>
public class EngineTests
{
    /// <summary>
    /// Logs each step with the game time at which it ran. Begin asks for A before B although B is
    /// due first, so a queue that kept the order of asking would fail; A then asks for C from
    /// inside a running call.
    /// </summary>
    private sealed class Stepper : Component
    {
        public readonly List<(string Step, double At)> Log = new();
        public void Begin() { Log.Add(("Begin", Game.Time)); Invoke(nameof(A), 0.05f); Invoke(nameof(B), 0.02f); }
        private void A() { Log.Add(("A", Game.Time)); Invoke(nameof(C), 0.02f); }
        private void B() => Log.Add(("B", Game.Time));
        private void C() => Log.Add(("C", Game.Time));
    }

    /// <summary>
    /// Builds a started host. The stepper comes back only with the default factory: a caller with
    /// its own factory gets null for it and must discard it.
    /// </summary>
    private static (GameHost Host, Stepper S) Host(Func<string, Scene>? factory = null)
    {
        // Filled in by the factory while host.Start runs. A later LoadScene makes another stepper,
        // but the tuple already returned still holds the first.
        Stepper s = null!;
        factory ??= name =>
        {
            var scene = new Scene(name);
            var root = new SceneObject("root");
            s = root.AddComponent(new Stepper());
            scene.AddRoot(root);
            scene.Register(root);
            return scene;
        };
        var host = new GameHost(factory, new MemoryStore(), new RecordingAudio(), new LocalAdService(), new RecordingUrlOpener(), new Settings());
        host.Start("A");
        return (host, s);
    }

    [Theory]
    [InlineData(new[] { 0.01f })]
    [InlineData(new[] { 0.03f, 0.001f, 0.02f, 0.07f, 0.004f })]
    public void Delayed_calls_run_once_in_due_order_in_the_first_frame_at_or_after_their_time(float[] frames)
    {
        var (host, s) = Host();
        host.Frame(0.01f);
        s.Begin();
        double begun = host.Time;
        // Sixty frames go far past the 0.07 seconds the chain needs. With the uneven frames the
        // times after Begin are 0.03, 0.031, 0.051, 0.121, so B runs at 0.03, A at 0.051 and C,
        // due at 0.071, at 0.121.
        for (int i = 0; i < 60; i++) host.Frame(frames[i % frames.Length]);
        Assert.Equal(["Begin", "B", "A", "C"], s.Log.Select(l => l.Step));
        // The 1e-9 forgives rounding in summed frame times.
        Assert.True(s.Log[1].At >= begun + 0.02 - 1e-9);
        Assert.True(s.Log[2].At >= begun + 0.05 - 1e-9);
        // C was asked for when A ran: its delay counts from then, and it never runs in A's frame.
        Assert.True(s.Log[3].At >= s.Log[2].At + 0.02 - 1e-9);
        Assert.True(s.Log[3].At > s.Log[2].At);
        // A call that has run must leave the queue, or it would run again.
        Assert.Equal(0, host.Calls.Count);
    }

    [Fact]
    public void Pending_calls_are_dropped_with_their_scene_and_survivors_stay()
    {
        var (host, s) = Host();
        var keeper = new SceneObject("keeper");
        // The keeper hangs under a root of the scene about to go, so it must be kept although its
        // parent is not.
        host.Current!.Roots[0].AddChild(keeper);
        host.DontDestroyOnLoad(keeper);
        s.Begin();
        host.LoadScene("B");
        // One second is past both delays, so a call that outlived its scene would show in the old
        // stepper's log.
        host.Frame(1f);
        Assert.Equal(["Begin"], s.Log.Select(l => l.Step));
        Assert.Contains(keeper, host.Survivors);
        Assert.Same(keeper, host.FindObject("keeper"));
    }

    [Fact]
    public void Unknown_delayed_call_names_fail_loudly()
    {
        var (host, s) = Host();
        // The name is checked when the call is scheduled, not when it falls due, so the error
        // points at the caller.
        Assert.Throws<InvalidOperationException>(() => host.Schedule(s, "NoSuchStep", 1));
    }

    [Fact]
    public void Hit_test_takes_the_topmost_visible_unclipped_touchable_button()
    {
        var root = new SceneObject("root") { Size = new Vec2(400, 760) };
        var window = new SceneObject("window") { Size = new Vec2(100, 100), Clip = true };
        // Larger than its window, so that part of it is inside its own size but clipped.
        var under = new Button("under") { Size = new Vec2(300, 300) };
        var over = new Button("over") { Size = new Vec2(40, 40) };
        var hiddenParent = new SceneObject("hidden");
        var hiddenChild = new Button("hiddenChild") { Size = new Vec2(40, 40) };
        // Added last and as large as the root, it lies over everything; every hit below must pass
        // through it.
        var ghost = new IgnoreTouch("ghost") { Size = new Vec2(400, 760) };
        root.AddChild(window);
        window.AddChild(under);
        window.AddChild(over);
        window.AddChild(hiddenParent);
        hiddenParent.AddChild(hiddenChild);
        hiddenParent.SetActive(false);
        root.AddChild(ghost);
        var roots = new[] { root };

        Assert.Same(over, HitTest.Topmost(roots, new Vec2(0, 0)));
        Assert.Same(under, HitTest.Topmost(roots, new Vec2(40, 40)));
        // Outside the window the big button is clipped away.
        Assert.Null(HitTest.Topmost(roots, new Vec2(120, 0)));
        // Hiding the top button uncovers the one below. Showing the hidden parent then puts its
        // child on top, as it was added after both.
        over.SetActive(false);
        Assert.Same(under, HitTest.Topmost(roots, new Vec2(0, 0)));
        hiddenParent.SetActive(true);
        Assert.Same(hiddenChild, HitTest.Topmost(roots, new Vec2(0, 0)));
    }

    [Fact]
    public void A_tap_runs_the_wired_operations_in_order()
    {
        var order = new List<string>();
        var b = new Button("b") { Size = new Vec2(10, 10) };
        b.Wire(new WiredOperation("X.First", () => order.Add("first")));
        b.Wire(new WiredOperation("X.Second", () => order.Add("second")));
        var (host, _) = Host(name =>
        {
            var scene = new Scene(name);
            scene.AddRoot(b);
            scene.Register(b);
            return scene;
        });
        Assert.Same(b, host.Tap(1, 1));
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void Music_plays_while_its_object_is_shown_and_starts_again_when_shown_again()
    {
        var bgm = new SceneObject("BGM") { Music = "BGM" };
        var bgm2 = new SceneObject("BGM2") { Music = "BGM2" };
        bgm2.SetActive(false);
        var audio = new RecordingAudio();
        var host = new GameHost(name =>
        {
            var scene = new Scene(name);
            scene.AddRoot(bgm);
            scene.AddRoot(bgm2);
            return scene;
        }, new MemoryStore(), audio, new LocalAdService(), new RecordingUrlOpener(), new Settings());
        host.Start("A");
        host.Frame(0.1f);
        Assert.Equal(["BGM"], audio.MusicNow);
        // The music button twice: the second loop for a while, then the first again from its start.
        bgm.SetActive(false); bgm2.SetActive(true);
        host.Frame(0.1f);
        Assert.Equal(["BGM2"], audio.MusicNow);
        bgm.SetActive(true); bgm2.SetActive(false);
        host.Frame(0.1f);
        Assert.Equal(["BGM"], audio.MusicNow);
        // The second BGM shows that the loop was started anew and not merely left running.
        Assert.Equal(["BGM", "BGM2", "BGM"], audio.MusicStarts);
    }

    /// <summary>
    /// The fields are public and found by name. Having some in a base class checks that inherited
    /// fields are found too.
    /// </summary>
    private class Flags : Component { public int lower; public string note = ""; public int[] slots = new int[3]; }
    private sealed class MoreFlags : Flags { public long wide = -1; public int open; }

    [Fact]
    public void An_object_follows_its_controllers_fields_each_frame_without_allocating()
    {
        var flags = new MoreFlags();
        var controller = new SceneObject("Flags");
        controller.AddComponent(flags);
        var shelf = new SceneObject("shelf");
        // Binds a condition to the flags object; text that does not parse throws with the parser's
        // problem.
        StateCondition C(string text) =>
            StateCondition.Parse(text, n => n == "Flags" ? flags : null, out var problem) ?? throw new Exception(problem);
        var host = new GameHost(name =>
        {
            var scene = new Scene(name);
            scene.AddRoot(controller);
            scene.AddRoot(shelf);
            // Fields of the class and of its base, an array entry, each kind of test.
            scene.AddFollower(new StateFollower(shelf, [C("Flags.open"), C("Flags.lower=2"), C("Flags.slots[2] != 5"), C("Flags.lower <= 2")], "test"));
            return scene;
        }, new MemoryStore(), new RecordingAudio(), new LocalAdService(), new RecordingUrlOpener(), new Settings());
        host.Start("A");
        var seen = new List<bool>();
        // All four conditions must hold at once. The rows fail on open 0, pass, fail on lower 3,
        // fail on slot 5, then pass with open 7, because a bare field name asks only for a value
        // other than zero.
        foreach (var (open, lower, slot) in new[] { (0, 2, 0), (1, 2, 0), (1, 3, 0), (1, 2, 5), (7, 2, 4) })
        {
            flags.open = open; flags.lower = lower; flags.slots[2] = slot;
            host.Frame(0.1f);
            seen.Add(shelf.ActiveSelf);
        }
        Assert.Equal([false, true, false, false, true], seen);
        // The five frames above have already run the code once, so one-time allocations are not
        // counted. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) host.Frame(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_fields_place_found_by_marks_is_the_place_a_typed_reference_gives()
    {
        // Ahead-of-time builds may refuse typed references; the fallback must land on the same bytes.
        var flags = new MoreFlags { open = 3, lower = 9 };
        foreach (var name in new[] { "open", "lower" })
        {
            var field = typeof(MoreFlags).GetField(name)!;
            var c = StateCondition.Parse($"Flags.{name} = 1", _ => flags, out _)!;
            // Must count from the same origin as byRef below, the first byte of the object's data.
            nint byMarks = StateCondition.OffsetByMarks(flags, field);
            var tr = TypedReference.MakeTypedReference(flags, [field]);
            nint byRef = System.Runtime.CompilerServices.Unsafe.ByteOffset(
                ref System.Runtime.CompilerServices.Unsafe.As<Raw>(flags).Data,
                ref System.Runtime.CompilerServices.Unsafe.As<int, byte>(ref __refvalue(tr, int)));
            Assert.Equal(byRef, byMarks);
            // The bound condition must read the same value that reflection reads.
            Assert.Equal((int)field.GetValue(flags)!, c.Current);
        }
        // Looking for the fields' places must leave each value as it was, the neighbouring long
        // included.
        Assert.Equal((3, 9, -1L), (flags.open, flags.lower, flags.wide));
    }

    /// <summary>
    /// Never created: Unsafe.As views the flags object as this class, so Data falls on the first
    /// byte of the object's fields and gives the origin for offsets.
    /// </summary>
    private sealed class Raw { public byte Data; }
}

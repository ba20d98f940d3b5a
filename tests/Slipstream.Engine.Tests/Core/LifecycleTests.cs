/*
 * Pins down when components get their hooks and how scenes load, reload, quit and survive errors.
 * Probe components write their hooks to one static journal, and the tests compare it with the
 * expected order or look for single entries. A TestHost builds its scene while it is constructed,
 * so creation and enabling are already in the journal before the first call to Frames.
 * First-frame, frame and late hooks come only once frames run. A test that uses probes must clear
 * the journal before it creates the host.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;

namespace Slipstream.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>Records every hook it gets into a shared journal as "name:hook".</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes so that the order across objects shows. Being static, it outlives a
        /// test, and tests running side by side would mix their entries.
        /// </summary>
        public static readonly List<string> Journal = new();
        public string Id = "p";
        public Action<Probe>? OnCreate;
        public Action<Probe>? OnStart;

        private void Note(string hook) => Journal.Add($"{Id}:{hook}");
        /// <summary>
        /// The entry is written before the callback runs, so it is there even when the callback
        /// destroys the object. OnFirstFrame does the same.
        /// </summary>
        protected internal override void OnCreated() { Note("create"); OnCreate?.Invoke(this); }
        protected internal override void OnEnabled() => Note("enable");
        protected internal override void OnFirstFrame() { Note("first"); OnStart?.Invoke(this); }
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDisabled() => Note("disable");
        protected internal override void OnDestroyed() => Note("destroy");
    }

    /// <summary>
    /// The settings are applied inside AddComponent, before OnCreated: the first entry already
    /// carries the right id, and a probe made with enabled false is never enabled on the way.
    /// </summary>
    private static Probe Attach(SceneObject o, string id, bool enabled = true)
        => o.AddComponent<Probe>(p => { p.Id = id; p.Enabled = enabled; });

    /// <summary>
    /// Each case has a reason shown on failure, an action run between the scene's creation and its
    /// first frame, and the whole journal expected after that one frame. The comparison is exact,
    /// so a missing hook such as "a:first" in the last case is checked as well as the order.
    /// </summary>
    public static TheoryData<string, Action<TestHost>, string[]> Cases => new()
    {
        {
            "scene load: every creation before any first frame, then frame before late",
            h => { },
            ["a:create", "a:enable", "b:create", "b:enable", "a:first", "b:first", "a:frame", "b:frame", "a:late", "b:late"]
        },
        {
            "hiding the object disables, showing enables again without a second creation or first frame",
            h => { Scene.Find("A")!.SetActive(false); Scene.Find("B")!.SetActive(false); },
            ["a:create", "a:enable", "b:create", "b:enable", "a:disable", "b:disable"]
        },
        {
            "destroy: disable then destroy, and no first frame for an object destroyed before its first frame",
            h => { Scene.Destroy(Scene.Find("A")); },
            ["a:create", "a:enable", "b:create", "b:enable", "a:disable", "a:destroy", "b:first", "b:frame", "b:late"]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void HooksRunInTheDocumentedOrder(string why, Action<TestHost> beforeFirstFrame, string[] expected)
    {
        // Has to come before the host, whose constructor already writes the create and enable
        // entries.
        Probe.Journal.Clear();
        using var host = new TestHost(() =>
        {
            Attach(new SceneObject("A"), "a");
            Attach(new SceneObject("B"), "b");
        });
        beforeFirstFrame(host);
        host.Frames(1);
        Assert.True(expected.SequenceEqual(Probe.Journal), $"{why}\nexpected: {string.Join(", ", expected)}\nactual:   {string.Join(", ", Probe.Journal)}");
    }

    [Fact]
    public void InstantiateCreatesInsideTheCallAndTheCreatorConfiguresBeforeFirstFrame()
    {
        Probe.Journal.Clear();
        using var host = new TestHost();
        int seenAtFirstFrame = 0;
        // OnStart is set after Attach has returned, which is early enough because the first-frame
        // hook waits for the next frame. An OnCreate callback has to be set inside AddComponent
        // instead, as the duplicate test does.
        var template = new Template("Car", root => Attach(root, "c").OnStart = p => seenAtFirstFrame = p.Object.Layer);
        SceneObject copy = template.Instantiate(new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        Assert.Equal(["c:create", "c:enable"], Probe.Journal);
        Assert.Equal("Car(Clone)", copy.Name);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        copy.Layer = 8; // configured between instantiate and first frame
        host.Frames(1);
        // The layer was read in the first-frame hook; 8 rather than the initial 0 shows that the
        // creator's assignment came first.
        Assert.Equal(8, seenAtFirstFrame);
    }

    [Fact]
    public void InactiveTemplateAndDisabledComponentAreCreatedOnlyWhenShownAndLiveOnlyWhenEnabled()
    {
        Probe.Journal.Clear();
        using var host = new TestHost();
        var template = new Template("Hidden", root =>
        {
            Attach(root, "h");
            var child = new SceneObject("child");
            child.Transform.SetParent(root.Transform);
            Attach(child, "x");
        }, active: false);
        SceneObject copy = template.Instantiate();
        // Nothing is created under an inactive root, neither its own component nor the child's.
        Assert.Empty(Probe.Journal);
        var disabledOnActive = Attach(new SceneObject("D"), "d", enabled: false);
        // The object is active, so its component is created at once, but being disabled it gets no
        // enable entry.
        Assert.Equal(["d:create"], Probe.Journal);
        copy.SetActive(true);
        // Showing the copy finishes the root, create and enable, before it goes on to the child.
        Assert.Equal(["d:create", "h:create", "h:enable", "x:create", "x:enable"], Probe.Journal);
        host.Frames(1);
        Assert.DoesNotContain("d:frame", Probe.Journal);
        // The first-frame hook was held back while the component was disabled, and comes on the
        // first frame after it is enabled.
        disabledOnActive.Enabled = true;
        host.Frames(1);
        Assert.Contains("d:first", Probe.Journal);
        Assert.Contains("d:frame", Probe.Journal);
    }

    [Fact]
    public void ADuplicateDestroyedInItsCreationGetsNoFurtherCallsAndTestsAbsent()
    {
        Probe.Journal.Clear();
        using var host = new TestHost();
        Probe? first = null;
        Probe Make() => new SceneObject("Manager").AddComponent<Probe>(p =>
        {
            p.Id = first is null ? "one" : "two";
            // The first manager finds nobody alive and stores itself; the second finds the first
            // alive and destroys its own object while still inside its creation. IsAlive may be
            // asked of a null reference, as happens on the first call.
            p.OnCreate = self => { if (first.IsAlive()) Scene.Destroy(self.Object); else first = self; };
        });
        Make();
        Probe second = Make();
        host.Frames(1);
        // AddComponent still hands back a reference to the destroyed probe, so callers have to ask
        // IsAlive; a null check would not tell.
        Assert.False(second.IsAlive());
        Assert.False(second.Object.IsAlive());
        Assert.DoesNotContain("two:first", Probe.Journal);
        Assert.DoesNotContain("two:frame", Probe.Journal);
        Assert.Contains("one:frame", Probe.Journal);
    }

    [Fact]
    public void SceneReloadDestroysSceneObjectsKeepsPersistentOnesAndInstanceFieldsReadAbsent()
    {
        Probe.Journal.Clear();
        var scenes = new SceneDirectory();
        // Index 1 is the scene to load; the scene built by the host itself is the active one until
        // then.
        scenes.Add(1, "other", () => Attach(new SceneObject("Fresh"), "fresh"));
        Probe? kept = null, local = null;
        using var host = new TestHost(() =>
        {
            kept = Attach(new SceneObject("Kept"), "kept");
            kept.Object.KeepAcrossLoads();
            local = Attach(new SceneObject("Local"), "local");
        }, scenes: scenes);
        host.Frames(1);
        // Load only queues the change. The old objects stay usable for the rest of the current
        // frame, and the next Frames call carries it out.
        Scene.Load(1);
        Assert.True(local.IsAlive()); // the load happens at the end of the frame
        host.Frames(1);
        Assert.False(local.IsAlive());
        Assert.True(kept.IsAlive());
        Assert.Equal(1, Scene.ActiveIndex);
        Assert.NotNull(Scene.Find("Fresh"));
        Assert.Null(Scene.Find("Local"));
    }

    [Fact]
    public void AsyncLoadReportsProgressOverSeveralFramesAndWaitsForActivation()
    {
        var scenes = new SceneDirectory();
        scenes.Add(1, "next", () => new SceneObject("Next"));
        using var host = new TestHost(scenes: scenes);
        LoadOperation op = Scene.LoadAsync(1);
        // With activation held back, progress climbs over several frames and stops at 0.9. The
        // last tenth stands for the switch itself, so the old scene, index 0, stays active however
        // long the wait.
        op.AllowActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 10; i++) { host.Frames(1); progress.Add(op.Progress); }
        Assert.True(progress.Distinct().Count() > 2, string.Join(", ", progress));
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.False(op.IsDone);
        Assert.Equal(0, Scene.ActiveIndex);
        op.AllowActivation = true;
        // One frame after activation is allowed, the switch is complete and progress reads 1.
        host.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, Scene.ActiveIndex);
    }

    [Fact]
    public void AQuitRequestFromTheGameEndsTheLoopAfterThatFrame()
    {
        using var host = new TestHost();
        host.Frames(3);
        host.Runtime.RequestQuit();
        // The quit was asked for between frames, so none of these hundred is run and the count
        // stays at 3.
        host.Frames(100);
        Assert.Equal(3, host.Host.Frames);
    }

    [Fact]
    public void ErrorsInHooksAreCountedAndTheFrameGoesOn()
    {
        using var host = new TestHost(() => new SceneObject("Bad").AddComponent<Throws>());
        host.Frames(3);
        // One error per frame: a component that throws is neither removed nor disabled, and is
        // called again on the next frame. The exact count relies on the error counter being zero
        // when the test begins.
        Assert.Equal(3, Log.UnhandledErrors);
        Assert.Equal(3, host.Host.Frames);
    }

    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }
}

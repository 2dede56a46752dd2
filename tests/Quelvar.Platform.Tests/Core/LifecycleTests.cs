/*
 * Checks the order in which components receive their callbacks and how objects are activated,
 * destroyed, copied and placed in the hierarchy. RecordingComponent appends its tag and the
 * callback's name to a list, and the tests compare that list with the exact sequence expected
 * after stepping a HeadlessDriver. xUnit creates a new instance for each test, so the journal
 * starts empty every time. The context must exist before the driver, which the field order
 * ensures.
 */
using System.Collections;
using System.Numerics;
using Quelvar.Platform.Core;
using Quelvar.Platform.Routines;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private readonly HeadlessDriver driver = new(1f / 60f);
    private readonly List<string> journal = new();

    [Fact]
    public void ActiveObjectWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var go = new GameObject("a");
        go.AddComponent(new RecordingComponent { Journal = journal, Tag = "a" });
        // Awake and enable have already run inside AddComponent; start waits for the first frame.
        Assert.Equal(new[] { "a.awake", "a.enable" }, journal);

        driver.Step(2);
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "a.late", "a.update", "a.late" }, journal);
    }

    [Fact]
    public void InactiveObjectWakesAtFirstActivationOnlyAndStartsOnce()
    {
        var go = new GameObject("pooled", active: false);
        go.AddComponent(new RecordingComponent { Journal = journal });
        driver.Step();
        Assert.Empty(journal);

        go.SetActive(true);
        driver.Step();
        // Switching off and on again between frames adds a disable and an enable, but neither a
        // second awake nor a second start.
        go.SetActive(false);
        go.SetActive(true);
        driver.Step();

        Assert.Equal(
            new[] { "c.awake", "c.enable", "c.start", "c.update", "c.late", "c.disable", "c.enable", "c.update", "c.late" },
            journal);
    }

    [Fact]
    public void ParentActivationReachesChildrenInHierarchyOrder()
    {
        // Components added under an inactive parent stay silent, even though the child's own flag
        // is on. Activation then completes awake and enable on the parent before it reaches the
        // child.
        var parent = new GameObject("p", active: false);
        var child = new GameObject("k", parent.Transform);
        parent.AddComponent(new RecordingComponent { Journal = journal, Tag = "p" });
        child.AddComponent(new RecordingComponent { Journal = journal, Tag = "k" });
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        parent.SetActive(false);

        Assert.Equal(new[] { "p.awake", "p.enable", "k.awake", "k.enable", "p.disable", "k.disable" }, journal);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void DestructionTakesEffectAtTheEndOfTheFrameAndOnlyForAwokenComponents()
    {
        var awake = new GameObject("awake");
        awake.AddComponent(new RecordingComponent { Journal = journal, Tag = "a" });
        var sleeping = new GameObject("sleeping", active: false);
        sleeping.AddComponent(new RecordingComponent { Journal = journal, Tag = "s" });
        driver.Step();
        // Clearing drops the awake, enable and start entries and the first frame's updates,
        // leaving only what follows the Destroy calls.
        journal.Clear();

        GameObject.Destroy(awake);
        GameObject.Destroy(sleeping);
        // Destroy only marks the object: it still exists, and gets its update and late update in
        // the next step before disable and destroy. The sleeping object never woke, so it goes
        // without any callback.
        Assert.True(awake.Exists);
        driver.Step();

        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy" }, journal);
        Assert.False(awake.Exists);
        Assert.False(sleeping.Exists);
        Assert.DoesNotContain(awake, driver.Engine.Scene.RootObjects);
    }

    [Fact]
    public void FrameRunsItsPhasesInTheDocumentedOrder()
    {
        var order = new List<string>();
        var host = new GameObject("host").AddComponent(new RecordingComponent { Journal = order, Tag = "c" });
        driver.Engine.InputPhase += () => order.Add("input");
        driver.Engine.DrawPhase += () => order.Add("draw");
        // The coroutine must already be started when the frame runs, since its two entries are
        // expected within this single step.
        host.StartCoroutine(Phases(order));
        driver.Step();

        Assert.Equal(
            new[] { "c.awake", "c.enable", "input", "c.start", "c.update", "routine", "c.late", "draw", "end-of-frame" },
            order);
    }

    [Fact]
    public void TemplateCopiesAreFreshBuildsWithTheTemplateTransform()
    {
        // Counts the runs of the build callback. Each Instantiate call runs it anew, so the tags
        // t1 and t2 show that copies are built rather than cloned, and that defining the template
        // builds nothing.
        var builds = 0;
        var template = new GameObjectTemplate("tile", go =>
        {
            builds++;
            go.AddComponent(new RecordingComponent { Journal = journal, Tag = $"t{builds}" });
        })
        {
            LocalPosition = new Vector3(1, 2, 3),
            LocalScale = new Vector3(2, 2, 2),
        };
        var parent = new GameObject("pool");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var first = template.Instantiate(parent.Transform);
        var second = template.Instantiate<RecordingComponent>();

        // The template position is local to the parent: 10 + 1 = 11 on X. Without a parent it is
        // the world position as it stands.
        Assert.Equal(new Vector3(11, 2, 3), first.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), second.Transform.Position);
        Assert.NotSame(first.GetComponent<RecordingComponent>(), second);
        Assert.Equal(new[] { "t1.awake", "t1.enable", "t2.awake", "t2.enable" }, journal);
    }

    [Fact]
    public void SiblingOrderAndWorldTransformsFollowTheParent()
    {
        var root = new GameObject("root");
        root.Transform.LocalPosition = new Vector3(0, 0, 5);
        root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", root.Transform);
        a.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then translation: (1, 0, 0) becomes (2, 0, 0), a
        // quarter turn about Y makes it (0, 0, -2), and adding (0, 0, 5) gives (0, 0, 3).
        var world = a.Transform.Position;
        Assert.Equal(0f, world.X, 4);
        Assert.Equal(3f, world.Z, 4);

        b.Transform.SetAsFirstSibling();
        Assert.Equal(0, b.Transform.SiblingIndex);
        Assert.Equal(1, a.Transform.SiblingIndex);

        // Detaching keeps the world position, so the coordinates checked above must still hold.
        a.Transform.SetParent(null);
        Assert.Equal(0f, a.Transform.Position.X, 4);
        Assert.Equal(3f, a.Transform.Position.Z, 4);
        Assert.Contains(a, driver.Engine.Scene.RootObjects);
        // b is a child of root, so placing root under b would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(b.Transform));
    }

    [Fact]
    public void CallbackErrorsAreLoggedAndTheFrameGoesOn()
    {
        // This driver is created after the field's driver and its engine becomes the current one,
        // so the objects below run in it. With throwOnErrors off, a failing callback is logged and
        // does not end the step.
        var lenient = new HeadlessDriver(0.1f, throwOnErrors: false);
        var log = new Diagnostics.MemoryLogSink();
        using var _ = Diagnostics.Log.Use(log);
        // The failing object is created before the good one, so the good one's update shows that
        // the frame went on past the error.
        new GameObject("bad").AddComponent<FailingComponent>();
        var good = new GameObject("good").AddComponent(new RecordingComponent { Journal = journal });

        lenient.Step();

        Assert.Contains("c.update", journal);
        Assert.Contains(log.Entries, e => e.Level == Diagnostics.LogLevel.Error && e.Message.Contains("update failed"));
    }

    private static IEnumerator Phases(List<string> order)
    {
        // Waits for the coroutine phase, which falls between update and late update. The second
        // wait resumes after drawing in the same frame.
        yield return null;
        order.Add("routine");
        yield return WaitForEndOfFrame.Instance;
        order.Add("end-of-frame");
    }

    private sealed class FailingComponent : Component
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }
}

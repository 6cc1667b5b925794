/*
 * Checks how copies are made from templates and live objects, how scene loads treat existing
 * objects, and how work posted from another thread runs. Holder and Tables carry the kinds of
 * field a copy has to handle: plain values, references into and out of the copied tree, and
 * collections. The copy tests change one side after copying and look at the other to see that
 * nothing is shared. The scene and queue tests act between steps and check what the next step has
 * done.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Platform.Tests.Core;

public class TemplateAndSceneTests
{
    /// <summary>
    /// Part and Self point inside the copied tree and Outside points out of it, so the two must be
    /// treated differently; the list and the array must be duplicated.
    /// </summary>
    sealed class Holder : Component
    {
        public int Setting = 1;
        public SceneObject? Part;
        public Holder? Self;
        public List<int> Values = new();
        public int[] Slots = new int[2];
        public SceneObject? Outside;
        public int CreatedCount;
        protected override void OnCreated() => CreatedCount++;
    }

    [Fact]
    public void CopiesAreIndependentOfTheTemplateAndEachOther()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var template = new Template("Chunk");
        var holder = template.AddComponent<Holder>();
        var part = template.AddChild("Part");
        holder.Part = part;
        holder.Self = holder;
        holder.Outside = outside;
        Assert.Equal(0, holder.CreatedCount); // templates get no lifecycle calls
        Assert.Null(SceneObject.FindInScene("Chunk"));

        // Made before the template is changed below, so it must keep Setting 1 and scale 1, while
        // b gets 5 and 2.
        var a = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        template.Transform.LocalScale = new Vector3(2, 2, 2); // affects later copies only
        holder.Setting = 5;
        var b = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;
        // The template's count is 0, so 1 means the created call came once, on the copy.
        Assert.Equal(1, ha.CreatedCount);
        Assert.Equal(1, ha.Setting);
        Assert.Equal(5, hb.Setting);
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), b.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // references inside the copied tree point at the copy; outside ones are kept
        Assert.Same(a.Find("Part"), ha.Part);
        Assert.Same(ha, ha.Self);
        Assert.Same(outside, ha.Outside);
        // collections are not shared
        ha.Values.Add(7);
        ha.Slots[0] = 9;
        Assert.Empty(hb.Values);
        Assert.Empty(holder.Values);
        Assert.Equal(0, hb.Slots[0]);
        // a copy of a live copy
        var c = SceneObject.Instantiate(a, a.Transform);
        Assert.Same(c.Find("Part"), c.GetComponent<Holder>()!.Part);
        Assert.Same(a.Transform, c.Transform.Parent);
    }

    /// <summary>
    /// Covers collections where copying the items isn't enough: a comparer to carry over, scene
    /// objects used as keys, and collections inside collections.
    /// </summary>
    sealed class Tables : Component
    {
        public Dictionary<string, int> ByName = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> Names = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<string, SceneObject> Parts = new();
        public Dictionary<SceneObject, int> PartIds = new();
        public HashSet<Transform> Marked = new();
        public Queue<SceneObject> Next = new();
        public int[][] Grid = [[1, 2], [3]];
        public SceneObject[][] PartGrid = [];
        public List<List<SceneObject>> PartLists = new();
    }

    [Fact]
    public void CopiedCollectionsKeepTheirComparerPointAtTheCopyAndShareNoInnerArrays()
    {
        using var host = new HeadlessHost();
        var template = new Template("T");
        var t = template.AddComponent<Tables>();
        var part = template.AddChild("Part");
        t.ByName["Stone"] = 1;
        t.Names.Add("Stone");
        t.Parts["part"] = part;
        t.PartIds[part] = 7;
        t.Marked.Add(part.Transform);
        t.Next.Enqueue(part);
        t.PartGrid = [[part]];
        t.PartLists.Add([part]);

        var copy = SceneObject.Instantiate(template);
        var c = copy.GetComponent<Tables>()!;
        var copiedPart = copy.Find("Part")!;

        // Found in this spelling only if the copy kept the comparer that ignores case.
        Assert.Equal(1, c.ByName["STONE"]);
        Assert.Contains("stone", c.Names);
        Assert.Same(copiedPart, c.Parts["part"]);
        // The key itself has to become the copied part, and the lookup must work by that new key.
        Assert.Equal(7, c.PartIds[copiedPart]);
        Assert.Contains(copiedPart.Transform, c.Marked);
        Assert.Same(copiedPart, c.Next.Peek());
        Assert.Same(copiedPart, c.PartGrid[0][0]);
        Assert.Same(copiedPart, c.PartLists[0][0]);

        // Writing to an inner row shows whether just the outer array was duplicated: a shared row
        // would make the template read 9 instead of 1.
        c.Grid[0][0] = 9;
        c.PartLists[0].Clear();
        Assert.Equal(1, t.Grid[0][0]);
        // The template must still name its own part, so copying may not rewrite the source.
        Assert.Same(part, t.PartGrid[0][0]);
        Assert.Single(t.PartLists[0]);
    }

    [Fact]
    public void SceneLoadKeepsKeptObjectsAndDestroysTheRest()
    {
        using var host = new HeadlessHost();
        var built = new List<int>();
        SceneManager.Register(0, () => { built.Add(0); new SceneObject("Menu"); });
        SceneManager.Register(1, () => { built.Add(1); new SceneObject("World"); });
        // Builds Menu at once, without a step, unlike LoadScene below.
        SceneManager.LoadSceneNow(0);
        var service = new SceneObject("Service");
        // Set on the parent alone; the child made under it has to survive with it.
        service.KeepAcrossLoads();
        var child = new SceneObject("ServiceChild", service.Transform);
        var rec = new SceneObject("Temp").AddComponent<Recorder>();
        host.Step(1);

        SceneManager.LoadScene(1);
        Assert.NotNull(SceneObject.FindInScene("Menu")); // loads at the end of the frame
        host.Step(1);
        Assert.Equal([0, 1], built);
        Assert.Equal(1, SceneManager.ActiveSceneIndex);
        Assert.Null(SceneObject.FindInScene("Menu"));
        Assert.False(SceneObject.Exists(rec.SceneObject));
        // The load was asked for after frame 1 and carried out at the end of frame 2, where the
        // old objects get their destroyed call.
        Assert.Contains("c.destroyed@2", rec.Trace.Events);
        Assert.True(SceneObject.Exists(service));
        Assert.True(SceneObject.Exists(child));
        Assert.NotNull(SceneObject.FindInScene("World"));
    }

    [Fact]
    public void MainThreadQueueRunsPostedWorkNextFrame()
    {
        using var host = new HeadlessHost();
        int ran = 0;
        var done = new ManualResetEventSlim();
        // The event is set after the post, so once the wait returns the work is known to be
        // queued.
        Work.Run(() => { MainThread.Post(() => ran = Environment.CurrentManagedThreadId); done.Set(); });
        Assert.True(done.Wait(5000));
        // Thread ids are never 0, so 0 means the posted work hasn't run yet.
        Assert.Equal(0, ran);
        host.Step(1);
        // Step runs the queue on the thread that calls it, here the test's own.
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}

/*
 * Checks that an object created while another is being destroyed doesn't outlive it. Spawner runs
 * a creation function from its OnDestroyed call, and Ticker on the new object records whether it
 * was updated or destroyed. The theory pairs each entry of Spawns with both ways to die, an
 * ordinary destroy and a scene load, then steps on and looks at the object and the app's object
 * count.
 */
using Brickwild.Platform;
using Brickwild.Platform.Hosting;

namespace Brickwild.Platform.Tests.Core;

/// <summary>Objects made from an OnDestroyed call (an effect, a drop) under the object going away.</summary>
public class DestroySpawnTests
{
    sealed class Spawner : Component
    {
        public Func<Spawner, SceneObject>? Spawn;
        public SceneObject? Spawned, Child;
        public Template? Effect;
        protected override void OnDestroyed() => Spawned = Spawn?.Invoke(this);
    }

    sealed class Ticker : Component
    {
        public int Updates;
        public bool SawDestroy;
        protected override void OnUpdate() => Updates++;
        protected override void OnDestroyed() => SawDestroy = true;
    }

    /// <summary>
    /// The theory passes the keys, not the functions, so a case is named by its text; the root case
    /// is also compared by that text in the test, so change both together.
    /// </summary>
    static readonly Dictionary<string, Func<Spawner, SceneObject>> Spawns = new()
    {
        ["new object under itself"] = s => new SceneObject("fx", s.Transform),
        ["template copy under itself"] = s => SceneObject.Instantiate(s.Effect!, s.Transform),
        // Children go first, so this parent is already destroyed.
        ["new object under its destroyed child"] = s => new SceneObject("fx", s.Child!.Transform),
        ["moved under itself"] = s => { var o = new SceneObject("fx"); o.Transform.SetParent(s.Transform); return o; },
        // Belongs to no dying object: an ordinary destroy leaves it, a scene load takes it with the old scene.
        ["new root object"] = s => new SceneObject("drop"),
    };

    public static TheoryData<string, bool> Cases()
    {
        var d = new TheoryData<string, bool>();
        foreach (var k in Spawns.Keys) { d.Add(k, false); d.Add(k, true); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void WhatIsMadeUnderADyingObjectGoesWithIt(string spawn, bool bySceneLoad)
    {
        using var host = new HeadlessHost();
        // Scene 0 builds nothing and scene 1 builds one object, which is why the final count is 1
        // after a load and 0 after a destroy.
        SceneManager.Register(0, () => { });
        SceneManager.Register(1, () => new SceneObject("Next"));
        SceneManager.LoadSceneNow(0);
        var holder = new SceneObject("holder");
        var dying = new SceneObject("dying", holder.Transform);
        var spawner = dying.AddComponent<Spawner>();
        spawner.Child = new SceneObject("child", dying.Transform);
        spawner.Effect = new Template("effect");
        spawner.Effect.AddComponent<Ticker>();
        spawner.Spawn = s =>
        {
            var o = Spawns[spawn](s);
            // The template copy already brings a Ticker; the other cases get theirs here, so there
            // is one either way.
            if (o.GetComponent<Ticker>() == null) o.AddComponent<Ticker>();
            return o;
        };
        host.Step(1);

        if (bySceneLoad) SceneManager.LoadScene(1);
        else SceneObject.Destroy(holder);
        // More frames than the destroy needs, so that a survivor would have time to show updates.
        host.Step(3);

        var fx = spawner.Spawned!;
        Assert.NotNull(fx);
        if (spawn == "new root object" && !bySceneLoad)
        {
            Assert.True(SceneObject.Exists(fx));
            // The drop itself is the one object left.
            Assert.Equal(1, host.App.ObjectCount);
            return;
        }
        Assert.True(fx.IsDestroyed, $"{fx.Name} outlived its parent");
        Assert.All(fx.Components.OfType<Ticker>(), t => Assert.True(t.SawDestroy));
        // Zero updates means the object went before its first frame, not some frames later.
        Assert.All(fx.Components.OfType<Ticker>(), t => Assert.Equal(0, t.Updates));
        Assert.Equal(bySceneLoad ? 1 : 0, host.App.ObjectCount);
    }
}

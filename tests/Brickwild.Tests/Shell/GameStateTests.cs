/*
 * Proves through reflection that GameState.Reset puts the game's static fields back. The test
 * takes a snapshot of them after a reset, plays a short game, opens the main menu in a second
 * host, resets again and compares a second snapshot with the first. A new static field is
 * therefore covered without touching this code, and fails the test if play changes it and the
 * reset does not restore it. Caches meant to last for the whole process are exempt by name.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Brickwild.Scenes;
using Brickwild.Shell;
using Brickwild.Tests.Hud;

namespace Brickwild.Tests.Shell;

public class GameStateTests
{
    // Built once per process from shipped data and never changed afterwards (resetting them would only rebuild
    // them), and the mesh builders' pool of reusable buffers.
    static readonly HashSet<string> s_processCaches =
    [
        "Brickwild.Content.WorldContent.s_shipped",
        "Brickwild.Content.BlockRegistryData.s_shipped",
        "Brickwild.Content.GameSounds.s_clips",
        "Brickwild.Content.PlayerSounds.s_steps",
        "Brickwild.Content.PlayerSounds.s_jumps",
        "Brickwild.Content.PlayerSounds.s_swims",
        "Brickwild.Content.PlayerSounds.s_splash",
        "Brickwild.Content.PlayerSounds.s_place",
        "Brickwild.Content.PlayerSounds.s_remove",
        "Brickwild.World.CunckProps+BuildLists.s_pool",
        "Brickwild.World.CunckProps+BuildLists.s_held",
    ];

    [Fact]
    public void After_the_game_and_the_menu_the_reset_puts_every_static_field_of_the_game_back()
    {
        // Other tests in the same process may have left state behind, so the baseline is taken
        // from a reset state too.
        GameState.Reset();
        Dictionary<string, object?> start = Snapshot();

        using (var game = new GameFixture())
        {
            Assert.True(game.Host.RunUntil(() => game.Player.bLoaded, 60 * 10));
            game.Hud.AddBlock(true);
            game.Host.Step(30);
            game.Hud.AddBlock(false);
            game.Hud.TakeScreenShot();
            game.Host.RunFor(2);
            game.Hud.OnClickBackToMenu();
            game.Host.RunFor(1);
        }
        GameState.Reset();
        using (var host = new Brickwild.Platform.Hosting.HeadlessHost())
        {
            Brickwild.Platform.SceneManager.Register(0, () => MainMenuScene.Build());
            Brickwild.Platform.SceneManager.LoadSceneNow(0);
            host.RunFor(3);
            // Shows that the menu really filled its static link; otherwise the comparison could
            // pass without the menu having run.
            Assert.NotNull(Start_Menu.m_Instance);
        }
        GameState.Reset();

        Dictionary<string, object?> after = Snapshot();
        // Both snapshots walk the same types, so each key of the first exists in the second.
        // Equals compares boxed numbers and strings by value, where == on object would compare
        // references.
        string[] changed = start.Keys.Where(k => !Equals(start[k], after[k]))
            .Select(k => $"{k} ({start[k] ?? "null"} -> {after[k] ?? "null"})").ToArray();
        Assert.True(changed.Length == 0, "not put back by GameState.Reset: " + string.Join("; ", changed));
    }

    /// <summary>
    /// Every static field of the game assembly: values as they are, collections by their count (a reset makes new
    /// empty ones), everything else by reference. Constants, per-thread scratch and compiler caches of lambdas are left out.
    /// </summary>
    static Dictionary<string, object?> Snapshot()
    {
        var fields = new Dictionary<string, object?>();
        foreach (Type type in typeof(GameState).Assembly.GetTypes())
        {
            // Static fields of an open generic type cannot be read without type arguments. The
            // compiler-generated check looks at types only, so the backing fields of static
            // auto-properties are still included.
            if (type.ContainsGenericParameters || type.IsDefined(typeof(CompilerGeneratedAttribute), false)) continue;
            foreach (FieldInfo f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(ThreadStaticAttribute), false)) continue;
                // FullName joins nested types with "+", and the names in s_processCaches must be
                // spelled the same way.
                string name = type.FullName + "." + f.Name;
                if (s_processCaches.Contains(name)) continue;
                object? value = f.GetValue(null);
                fields[name] = value switch
                {
                    ICollection c => "count " + c.Count,
                    _ => value,
                };
            }
        }
        return fields;
    }
}

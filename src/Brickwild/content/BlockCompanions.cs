/*
 * Builds in code the templates that some blocks need beside their own mesh, and hands them to the
 * behaviours of those blocks. Attach is the way in: it walks the block objects once, looks at the
 * VoxelEvents each one carries and sets its SpawnableItem or m_ToggleSound. The block objects,
 * their voxels and the chunk materials must therefore be in place before the call. Board, ladder
 * volume, explosion and door sound are shared between blocks, while each dynamite block gets a
 * charge of its own.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Platform.Audio;
using Brickwild.Platform;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.World;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Content;

/// <summary>
/// The objects some blocks bring along: a banner's board with its text, a ladder's climbing volume, the
/// burning charge of dynamite with its explosion, and the door's sound.
/// </summary>
public static class BlockCompanions
{
    public const string BannerTemplateText = "Your text";

    public static void Attach(WorldContent content)
    {
        Template banner = BannerBoard(), ladder = LadderVolume();
        // Stays null until the first dynamite block turns up, so a registry without one builds no
        // explosion; further dynamite blocks reuse it.
        Template? explosion = null;
        for (int id = 0; id < content.BlockObjects.Count; id++)
        {
            SceneObject? block = content.BlockObjects[id];
            // An empty slot gives null here, which matches no case, so it is passed over.
            switch (block?.GetComponent<VoxelEvents>())
            {
                case VoxelBannerEvents b: b.SpawnableItem = banner; break;
                case VoxelLadderEvents l: l.SpawnableItem = ladder; break;
                case VoxelDoorEvents d: d.m_ToggleSound = DoorSound; break;
                case VoxelDynamiteEvents d:
                    explosion ??= Explosion();
                    d.SpawnableItem = Charge(block.GetComponent<Voxel>()!, content, explosion);
                    break;
            }
        }
    }

    /// <summary>
    /// Built when the first door asks for it, not when the class is initialised, and then kept for
    /// later Attach calls as well.
    /// </summary>
    static readonly Lazy<Template> s_doorSound = new(() =>
    {
        var t = new Template("DoorSound");
        Sound(t, GameSounds.Door, loop: false).destroyOnEnd = true;
        return t;
    });

    static Template DoorSound => s_doorSound.Value;

    /// <summary>A sound controller that plays one of the shared clips as soon as its copy exists, if sound is on.</summary>
    static SoundController Sound(Template t, int clip, bool loop)
    {
        t.AddComponent<AudioSource>();
        var s = t.AddComponent<SoundController>();
        // The clip is an index into GameSounds.Standard, so that list must be filled before a
        // template with sound is built.
        s.clips.Add(GameSounds.Standard[clip]);
        s.loop = loop;
        return s;
    }

    /// <summary>The text sits just in front of the board (the model hangs its back against -z) and reads from the front.</summary>
    static Template BannerBoard()
    {
        var t = new Template("Banner Board");
        SceneObject text = t.AddChild("Text");
        // The banner model's board spans y 0.125 to 0.5 with its front at z -0.375, so the text
        // sits at mid-height, 0.005 in front. Change the two together, or the text sinks into the
        // board.
        text.Transform.LocalPosition = new Vector3(0, 0.3125f, -0.37f);
        text.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var label = text.AddComponent<TextLabel3D>();
        label.Text = BannerTemplateText;
        label.Size = 0.075f;
        label.LineSpacing = 0.85f;
        label.Color = new Color(0.12f, 0.1f, 0.08f);
        return t;
    }

    /// <summary>A trigger filling the ladder's cell; rays pass through it.</summary>
    static Template LadderVolume()
    {
        var t = new Template("Ladder");
        t.Root.Layer = Layers.IgnoreRaycast;
        var box = t.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.IsTrigger = true;
        t.AddComponent<Ladder>();
        return t;
    }

    /// <summary>
    /// Takes mesh and material from the block's own voxel, so the charge looks like the block. They
    /// are read here, so a mesh set on the voxel later does not reach the charge.
    /// </summary>
    static Template Charge(Voxel dynamite, WorldContent content, Template explosion)
    {
        var t = new Template("Dynamite Charge");
        var renderer = t.AddComponent<MeshRenderer>();
        renderer.Mesh = dynamite.VMesh;
        // An index out of range still finds a material: with 3 of them, 5 takes the last and -1
        // the first. There must be at least one, since Clamp throws when its upper bound is below
        // its lower.
        renderer.Materials = [content.ChunkMaterials[Math.Clamp(dynamite.VSubmeshIndex, 0, content.ChunkMaterials.Length - 1)]];
        var charge = t.AddComponent<Dynamite>();
        charge.explosionTime = 3f;
        charge.ps_Explosion = explosion;
        var fuse = t.AddComponent<DynamiteFuse>();
        fuse.blinkMaterial = new Material("charge blink", MaterialKind.Opaque) { Tint = new Color(1f, 0.95f, 0.85f), Unlit = true };
        fuse.sparkMaterial = new Material("fuse sparks", MaterialKind.Transparent) { Tint = new Color(1f, 0.8f, 0.3f, 0.9f), Unlit = true };
        Sound(t, GameSounds.FuseHiss, loop: true).volume = new Vector2(0.6f, 0.6f);
        return t;
    }

    static Template Explosion()
    {
        var t = new Template("Explosion");
        var e = t.AddComponent<ExplosionEffect>();
        e.fireMaterial = new Material("blast fire", MaterialKind.Transparent) { Tint = new Color(1f, 0.55f, 0.15f, 0.95f), Unlit = true };
        e.smokeMaterial = new Material("blast smoke", MaterialKind.Transparent) { Tint = new Color(0.3f, 0.3f, 0.3f, 0.8f) };
        e.flashMaterial = new Material("blast flash", MaterialKind.Transparent) { Tint = new Color(1f, 0.95f, 0.7f, 0.7f), Unlit = true };
        Sound(t, GameSounds.Explosion, loop: false);
        return t;
    }
}

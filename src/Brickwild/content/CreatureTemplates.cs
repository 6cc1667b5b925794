/*
 * Builds a spawnable template for each block that places a creature and stores it in the block's
 * VoxelCharacterEvents. Attach goes through the block list, resolves the species from the model
 * name and passes Build a function from tile slot to atlas rectangle. Build sizes the capsule on
 * the root, hangs the scaled model with its pieces beneath it, then adds the controller and
 * behaviour of the species' kind.
 */
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.Physics;
using Brickwild.Platform.Rendering;
using Brickwild.World;

namespace Brickwild.Content;

/// <summary>
/// The creature each character block places: a capsule that moves it, the behaviour of its kind, a contact probe
/// for animals and birds, and its model as the first child, whose pieces the animator moves.
/// </summary>
public static class CreatureTemplates
{
    /// <summary>
    /// Needs the content's block objects, atlas and first chunk material to be in place already,
    /// since it reads all three.
    /// </summary>
    public static void Attach(WorldContent content)
    {
        foreach (BlockDescription block in content.Data.Blocks)
        {
            if (content.BlockObjects[block.Id]?.GetComponent<VoxelCharacterEvents>() is not { } events) continue;
            if (CreatureModels.SpeciesOf(block.Model) is not { } species)
            {
                Log.Warning($"Block {block.Id} ({block.Name}) is a creature without a known model '{block.Model}'; placing it does nothing.");
                continue;
            }
            // Slots past the end reuse the block's last tile: with two tiles, slot 4 (eyes) takes
            // index 1.
            TileRect Tile(int slot) =>
                block.Tiles.Length == 0 ? TileRect.Unit : content.Atlas.Rect(block.Tiles[Math.Min(slot, block.Tiles.Length - 1)]);
            events.SpawnableItem = Build(species, Tile, content.ChunkMaterials[0]);
        }
    }

    public static Template Build(CreatureSpecies species, Func<int, TileRect> tile, Material material)
    {
        var t = new Template(species.Name);
        // Look rays pass through creatures to the blocks behind them.
        t.Root.Layer = Layers.IgnoreRaycast;
        float scale = species.Scale;
        var capsule = t.AddComponent<CharacterController>();
        // The root itself stays unscaled, so the capsule is multiplied out by hand: a parrot is
        // 0.6 * 1.6 = 0.96 high.
        capsule.Height = species.Height * scale;
        capsule.Radius = species.Radius * scale;
        capsule.StepOffset = species.Kind == CreatureKind.Fish ? 0 : 0.35f;

        SceneObject model = t.AddChild("Model");
        // The drop is in the root's unscaled units and so needs the scale too. A sheep's model
        // sits 0.5 lower, which puts its feet at the capsule's bottom.
        model.Transform.LocalPosition = new Vector3(0, -species.ModelDrop * scale, 0);
        model.Transform.LocalScale = new Vector3(scale);
        var animator = model.AddComponent<Animator>();
        model.AddComponent<AI_AnimationEvents>();
        foreach (var (part, shape) in CreatureModels.Pieces(species, tile))
        {
            // The name must stay the part's bare name, because the clips address pieces by it. The
            // pivot below needs no scale, as the model's own applies to it.
            SceneObject piece = t.AddChild(part.Name, model);
            piece.Transform.LocalPosition = part.Pivot;
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.Mesh = WorldContent.ToMesh(species.Name + " " + part.Name, shape);
            renderer.Material = material;
        }

        switch (species.Kind)
        {
            case CreatureKind.Animal:
                animator.Controller = CreatureClips.Animal();
                var animal = t.AddComponent<Animal_AI>();
                animal.moveSpeed = species.Speed;
                animal.m_Animator = animator;
                t.AddComponent<ColliderEventsSender>();
                break;
            case CreatureKind.Bird:
                animator.Controller = CreatureClips.Bird();
                var bird = t.AddComponent<Bird_AI>();
                bird.flyingSpeed = species.Speed;
                bird.m_Animator = animator;
                t.AddComponent<ColliderEventsSender>();
                break;
            // Fish get a heading curve, up to 14 degrees to either side, and are not handed the
            // animator as the other two kinds are.
            default:
                animator.Controller = CreatureClips.Fish();
                var fish = t.AddComponent<Fish_AI>();
                fish.moveSpeed = species.Speed;
                fish.swimRotationCurve = CreatureClips.FishSway();
                break;
        }
        return t;
    }
}

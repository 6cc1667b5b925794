/*
 * Swaps the model's materials and emits four sparks each time blinkInterval has passed in game
 * time. OnFirstFrame must keep the model's own materials before the first swap, because OnUpdate
 * puts them back on every unlit turn.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;

namespace Brickwild.Blocks;

/// <summary>The look of a burning charge: the model blinks and small sparks fly from the fuse (its sound controller hisses).</summary>
public sealed class DynamiteFuse : Component
{
    public Material? blinkMaterial;
    public Material? sparkMaterial;
    public float blinkInterval = 0.25f;
    public Vector3 fuseTip = new(0, 0.45f, 0);

    Material[] _normal = [];
    float _next;
    bool _lit;

    protected override void OnFirstFrame()
    {
        if (GetComponent<MeshRenderer>() is { } r) _normal = r.Materials;
        _next = Time.GameTime;
    }

    protected override void OnUpdate()
    {
        if (Time.GameTime < _next) return;
        // Counted from this frame, so a full blink at 0.25 takes at least half a second.
        _next = Time.GameTime + blinkInterval;
        _lit = !_lit;
        // Fills each material slot: a model with three materials gets three entries.
        if (GetComponent<MeshRenderer>() is { } r && blinkMaterial != null)
            r.Materials = _lit ? Enumerable.Repeat(blinkMaterial, Math.Max(1, _normal.Length)).ToArray() : _normal;
        if (sparkMaterial != null)
            ParticleBurst.Emit(Transform.Position + fuseTip, sparkMaterial, new Vector4(0, 0, 1, 1), count: 4, lifetime: 0.35f, speed: 1.5f, size: 0.04f);
    }
}

using System.Runtime.CompilerServices;
using Brickwild.Content;

namespace Brickwild.Blocks;

static class BlockBehaviourSetup
{
    // Runs before any registry is built, so every block template gets its behaviour.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        BlockBehaviours.Register(nameof(DefaultVoxelEvents), () => new DefaultVoxelEvents());
    }
}

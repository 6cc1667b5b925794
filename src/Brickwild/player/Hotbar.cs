using System.Globalization;
using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Player;

/// <summary>
/// Nine block slots along the bottom of the screen; the current slot's block is the held block. The catalogue
/// fills the current slot, keys 1-9 and the wheel change slots, the middle button picks a block from the world.
/// Each world keeps its own slots in the preferences store.
/// </summary>
public sealed class Hotbar
{
    public const int SlotCount = 9;
    const string KeyPrefix = "Hotbar_";

    /// <summary>The hotbar of the running game scene, or none.</summary>
    public static Hotbar? Current;

    public readonly ushort[] Slots = new ushort[SlotCount];
    public int Selected { get; private set; }
    readonly string _world;

    /// <summary>Raised after a slot or the selection changed, for the view.</summary>
    public event Action? Changed;

    Hotbar(string world) => _world = world;

    /// <summary>The world's stored slots, or the first free blocks of the catalogue for a world without any.</summary>
    public static Hotbar Load(string world)
    {
        var bar = new Hotbar(world);
        string stored = Prefs.GetString(KeyPrefix + world, "");
        if (!bar.TryRead(stored))
        {
            if (stored.Length > 0) Log.Warning($"Hotbar of '{world}' could not be read ({stored}); starting from the default blocks");
            var defaults = DefaultBlocks();
            for (int i = 0; i < SlotCount; i++) bar.Slots[i] = i < defaults.Count ? defaults[i] : (ushort)0;
        }
        return bar;
    }

    // "id,id,...,id;selected" with nine ids.
    bool TryRead(string text)
    {
        var halves = text.Split(';');
        if (halves.Length != 2) return false;
        var ids = halves[0].Split(',');
        if (ids.Length != SlotCount || !int.TryParse(halves[1], NumberStyles.None, CultureInfo.InvariantCulture, out int selected)
            || selected >= SlotCount) return false;
        var slots = new ushort[SlotCount];
        for (int i = 0; i < SlotCount; i++)
            if (!ushort.TryParse(ids[i], NumberStyles.None, CultureInfo.InvariantCulture, out slots[i]) || !IsBlock(slots[i])) return false;
        slots.CopyTo(Slots, 0);
        Selected = selected;
        return true;
    }

    public string Write() =>
        string.Join(",", Slots.Select(s => s.ToString(CultureInfo.InvariantCulture))) + ";" + Selected.ToString(CultureInfo.InvariantCulture);

    void Save() => Prefs.SetString(KeyPrefix + _world, Write());

    public ushort HeldBlock => Slots[Selected];

    /// <summary>Makes slot <paramref name="slot"/> (0-8) the current one; its block becomes the held block.</summary>
    public void Select(int slot)
    {
        if ((uint)slot >= SlotCount) return;
        Selected = slot;
        Save();
        Inventory.SetHeldBlock(HeldBlock);
        Changed?.Invoke();
    }

    /// <summary>The wheel: one slot per notch, wrapping round; a notch up goes to the left.</summary>
    public void Scroll(float notches)
    {
        int steps = notches > 0 ? -1 : notches < 0 ? 1 : 0;
        if (steps != 0) Select((Selected + steps + SlotCount) % SlotCount);
    }

    /// <summary>The held block was set elsewhere (the catalogue): it goes into the current slot.</summary>
    public void Hold(ushort block)
    {
        if (Slots[Selected] == block) return;
        Slots[Selected] = block;
        Save();
        Changed?.Invoke();
    }

    /// <summary>
    /// Picks a block seen in the world: a slot that has it becomes current, otherwise it goes into the current
    /// slot. Only a block the catalogue gives for free or that the player owns; false when refused.
    /// </summary>
    public bool Pick(ushort block)
    {
        if (!CanHold(block)) return false;
        int slot = Array.IndexOf(Slots, block);
        if (slot >= 0) Select(slot);
        else Inventory.SetHeldBlock(block);
        return true;
    }

    // A stored id past the registry (an older or damaged preference) is no block to hold.
    static bool IsBlock(ushort id) => World.Engine.Blocks.Length == 0 || id < World.Engine.Blocks.Length;

    /// <summary>Offered by the catalogue, and free or owned.</summary>
    public static bool CanHold(ushort block)
    {
        if (block == 0) return false;
        var entry = CatalogueTable().FirstOrDefault(p => p.index == block);
        if (entry == null) return false;
        return entry.price <= 0 || ShopController.m_Instance?.IsBought(block) == true;
    }

    static List<BlockProps> CatalogueTable()
    {
        if (BlockLoader.m_Instance is { m_BlockProps.Count: > 0 } loader) return loader.m_BlockProps;
        var table = new List<BlockProps>();
        foreach (string line in BlockLoader.ShippedBlockData().Split('\n'))
        {
            var p = new BlockProps();
            if (p.SetData(line.Trim().Split(','))) table.Add(p);
        }
        return table;
    }

    static List<ushort> DefaultBlocks() =>
        CatalogueTable().Where(p => p.price <= 0 && p.tabID == 0 && p.index is > 0 and <= ushort.MaxValue)
            .Select(p => (ushort)p.index).Distinct().Take(SlotCount).ToList();
}

using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

// The chest game's keys, cached beside the store.
public static partial class Global
{
    /// <summary>A game hands out this many keys; a stored count above it is read as it.</summary>
    public const int MaxChestKeys = 3;

    /// <summary>Reads "CKC" (default 0) into the cache, kept within 0 and <see cref="MaxChestKeys"/>.</summary>
    public static int GetChestKeyCount()
    {
        int stored = ReadInt(m_ChestKeyCountString, 0);
        m_ChestKeyCount = Math.Clamp(stored, 0, MaxChestKeys);
        if (m_ChestKeyCount != stored)
        {
            Log.Warning($"Preference '{m_ChestKeyCountString}' holds {stored} chest keys; using {m_ChestKeyCount}");
            Prefs.SetInt(m_ChestKeyCountString, m_ChestKeyCount);
        }
        return m_ChestKeyCount;
    }

    public static void SetChestKeyCount(int count)
    {
        m_ChestKeyCount = count;
        Prefs.SetInt(m_ChestKeyCountString, count);
    }
}

using System.Text;
using Brickwild.Economy;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

// The stored statuses of the season gifts and the video count toward skipping a level.
public static partial class Global
{
    /// <summary>The statuses in use, loaded when none are.</summary>
    public static List<SeasonGiftStatus> SeasonGifts()
    {
        if (m_SeasonGiftStatus == null) GetGifts();
        return m_SeasonGiftStatus!;
    }

    /// <summary>
    /// Loads the statuses from "SGS", or makes a locked list for the season. A stored list shorter than the season
    /// is filled up with locked levels, so every level of the season has its entry.
    /// </summary>
    public static void GetGifts()
    {
        int levels = Math.Max(0, m_SeasonParams?.MaxLevelPerSeason ?? SeasonLoader.Table.Count);
        var list = Prefs.HasKey(m_SeasonGiftsStatusString) ? StringToSeasonGiftsStatusList(Prefs.GetString(m_SeasonGiftsStatusString)) : new();
        while (list.Count < levels) list.Add(new SeasonGiftStatus());
        m_SeasonGiftStatus = list;
    }

    public static void SetGifts()
    {
        Prefs.SetString(m_SeasonGiftsStatusString, SeasonGiftsStatusListToString(SeasonGifts()));
        Prefs.Save();
    }

    public static SeasonGiftStatus? GetSeasonGiftStatus(int position)
    {
        var list = SeasonGifts();
        return (uint)position < (uint)list.Count ? list[position] : null;
    }

    public static string SeasonGiftsStatusListToString(List<SeasonGiftStatus> _List)
    {
        var text = new StringBuilder();
        for (int i = 0; i < _List.Count; i++)
        {
            if (i > 0) text.Append('\n');
            text.Append(_List[i].m_FreeStatus.ToString()).Append(',').Append(_List[i].m_PremiumStatus.ToString());
        }
        return text.ToString();
    }

    public static List<SeasonGiftStatus> StringToSeasonGiftsStatusList(string _StringToConvert)
    {
        var list = new List<SeasonGiftStatus>();
        if (_StringToConvert.Length == 0) return list;
        foreach (string line in _StringToConvert.Split('\n'))
        {
            string[] fields = line.Split(',');
            list.Add(new SeasonGiftStatus
            {
                m_FreeStatus = ParseStatus(fields.Length > 0 ? fields[0] : ""),
                m_PremiumStatus = ParseStatus(fields.Length > 1 ? fields[1] : ""),
            });
        }
        return list;
    }

    // Only the three names count: a number or another spelling is no status of ours.
    static eSeasonGiftStatus ParseStatus(string name) => name switch
    {
        nameof(eSeasonGiftStatus.unlocked) => eSeasonGiftStatus.unlocked,
        nameof(eSeasonGiftStatus.claimed) => eSeasonGiftStatus.claimed,
        _ => eSeasonGiftStatus.locked,
    };

    public static int GetSkipLevelVideoCount()
    {
        m_VideoCountForSkipLevel = ReadInt(m_VideosForSkipLevelString, 0);
        return m_VideoCountForSkipLevel;
    }

    public static void SetSkipLevelVideoCount(int count)
    {
        m_VideoCountForSkipLevel = count;
        Prefs.SetInt(m_VideosForSkipLevelString, count);
    }
}

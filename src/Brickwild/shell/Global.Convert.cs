using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

public static partial class Global
{
    enum DateParse { Ok, BadText, UnknownCulture, NotConvertible }

    /// <summary>
    /// Reads a date text: with the culture named under "LastSavedCulture" when there is one (text that does
    /// not match its pattern gives the minimum date), otherwise with the local culture. False when no date was read.
    /// </summary>
    public static bool TryConvert(string? _DataToParse, out DateTime _ConvertedData) =>
        ParseDate(_DataToParse ?? "", out _ConvertedData) == DateParse.Ok;

    public static bool TryConvert(string? _DataToParse, out int _ConvertedData)
    {
        if (int.TryParse(_DataToParse, NumberStyles.Integer, m_GlobalCulture, out _ConvertedData)) return true;
        Log.Warning($"'{_DataToParse}' is not a whole number");
        return false;
    }

    public static bool TryConvert(string? _DataToParse, out float _ConvertedData)
    {
        if (float.TryParse(_DataToParse, NumberStyles.Float | NumberStyles.AllowThousands, m_GlobalCulture, out _ConvertedData)) return true;
        Log.Warning($"'{_DataToParse}' is not a number");
        return false;
    }

    public static bool TryConvert(string? _DataToParse, out double _ConvertedData)
    {
        if (double.TryParse(_DataToParse, NumberStyles.Float | NumberStyles.AllowThousands, m_GlobalCulture, out _ConvertedData)) return true;
        Log.Warning($"'{_DataToParse}' is not a number");
        return false;
    }

    static DateParse ParseDate(string text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (Prefs.HasKey(Keys.LastSavedCulture))
        {
            string name = Prefs.GetString(Keys.LastSavedCulture);
            CultureInfo culture;
            try
            {
                culture = CultureInfo.GetCultureInfo(name, predefinedOnly: true);
            }
            catch (CultureNotFoundException)
            {
                Log.Warning($"Dates were saved in the culture '{name}', which this system does not know");
                return DateParse.UnknownCulture;
            }
            if (DateTime.TryParse(text, culture, m_DateStyle, out value)) return DateParse.Ok;
            value = DateTime.MinValue;
            return DateParse.BadText;
        }
        if (DateTime.TryParse(text, m_LocalCulture, m_DateStyle, out value)) return DateParse.Ok;
        value = DateTime.MinValue;
        Log.Warning($"'{text}' is not a date in the culture '{m_LocalCulture.Name}'");
        return DateParse.NotConvertible;
    }

    /// <summary>The date text of a date-time in the local culture's general pattern.</summary>
    public static string DateText(DateTime value) => value.ToString("G", m_LocalCulture);

    /// <summary>Stores a date as text and the culture it was written in.</summary>
    public static void WriteDate(string key, DateTime value)
    {
        Prefs.SetString(key, DateText(value));
        Prefs.SetString(Keys.LastSavedCulture, m_LocalCulture.Name);
    }

    /// <summary>
    /// Reads a date key. A missing key reads as now; a text that does not match the saved culture's pattern
    /// reads as the minimum date; a text that cannot be read at all reads as now, with a warning.
    /// </summary>
    public static DateTime ReadDate(string key)
    {
        if (!Prefs.HasKey(key)) return Now();
        string text = Prefs.GetString(key);
        switch (ParseDate(text, out var value))
        {
            case DateParse.Ok:
                return value;
            case DateParse.BadText:
                Log.Warning($"Preference '{key}' holds '{text}', which is not a date in the saved culture; reading it as the earliest date");
                return value;
            default:
                Log.Warning($"Preference '{key}' holds no readable date; using the present time");
                return Now();
        }
    }

    // A default date goes through the text form like a stored one, so it compares equal after a round trip.
    static DateTime Now()
    {
        var now = Clock.Now;
        return DateTime.TryParse(DateText(now), m_LocalCulture, m_DateStyle, out var parsed) ? parsed : now;
    }

    /// <summary>An integer key; a value of another type that is no whole number falls back to the default, with a warning.</summary>
    public static int ReadInt(string key, int defaultValue)
    {
        var store = Prefs.Store;
        if (!store.HasKey(key)) return defaultValue;
        int v = store.GetInt(key, int.MinValue);
        if (v != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue) return v;
        const string none = "\0";
        string text = store.GetString(key, none);
        if (text != none && int.TryParse(text, NumberStyles.Integer, m_GlobalCulture, out v)) return v;
        Log.Warning($"Preference '{key}' does not hold a whole number; using {defaultValue}");
        return defaultValue;
    }

    /// <summary>
    /// A float key; an integer is taken as it is. Anything that is no finite number falls back to the default and a
    /// value outside [min, max] is clamped, each with a warning, so no stored value can reach the game as NaN or infinity.
    /// </summary>
    public static float ReadFloat(string key, float defaultValue, float min = float.MinValue, float max = float.MaxValue)
    {
        float v = ReadFiniteFloat(key, defaultValue);
        if (v >= min && v <= max) return v;
        float clamped = Math.Clamp(v, min, max);
        Log.Warning($"Preference '{key}' holds {v.ToString(CultureInfo.InvariantCulture)}, outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; using {clamped.ToString(CultureInfo.InvariantCulture)}");
        return clamped;
    }

    static float ReadFiniteFloat(string key, float defaultValue)
    {
        var store = Prefs.Store;
        if (!store.HasKey(key)) return defaultValue;
        // The store itself turns a value that is no finite float into the sentinel.
        float f = store.GetFloat(key, float.NaN);
        if (!float.IsNaN(f)) return f;
        int i = store.GetInt(key, int.MinValue);
        if (i != int.MinValue || store.GetInt(key, int.MaxValue) != int.MaxValue) return i;
        const string none = "\0";
        string text = store.GetString(key, none);
        if (text != none && float.TryParse(text, NumberStyles.Float, m_GlobalCulture, out f) && float.IsFinite(f)) return f;
        Log.Warning($"Preference '{key}' does not hold a number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }
}

namespace Brickwild.Ambience;

/// <summary>Which player switch governs a sound.</summary>
public enum SoundType
{
    /// <summary>Effects: follow <see cref="Shell.Global.bAudioOn"/>.</summary>
    Audio = 0,
    /// <summary>Music: follows <see cref="Shell.Global.bMusicOn"/>, which nothing switches on yet.</summary>
    Music = 1,
}

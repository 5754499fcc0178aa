namespace Hatchet.Game.Flow;

/// <summary>The persistent progress record; its fields are written to the save file in this order.</summary>
public sealed class MainValues
{
    /// <summary>The live record, replaced wholesale by every load and by the developer commands.</summary>
    public static MainValues mv = null!;

    public bool isAudioIsOn = true;
    public bool IsVibroOn = true;
    public int globalLevel = 1;
    public int level = 1;
    public int stage = 1;
    public int schemeChangeCount;
    public int colorSchemeId;
    public int coins;
}

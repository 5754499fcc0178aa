/*
 * Holds the string keys that callers hand to Services.audio, one-shot cues such as Coin through
 * Play and a level's bed through SetAmbience, so a changed value must still match a name the audio
 * service knows.
 */
namespace Hatchet.Game.Presentation;

/// <summary>The names of the game's sounds, as the audio service knows them.</summary>
public static class Cues
{
    public const string Throw = "throw";
    public const string HitWood = "hit_wood";
    public const string HitStone = "hit_stone";
    public const string HitEarth = "hit_earth";
    public const string HitFlesh = "hit_flesh";
    public const string HitHelmet = "hit_helmet";
    public const string Headshot = "headshot";
    public const string BodyFall = "body_fall";
    public const string Blast = "blast";
    public const string Spikes = "spikes";
    public const string Bridge = "bridge";
    /// <summary>
    /// CoinChime raises the pitch by 2^(step/12), so the third coin of a quick run plays about 1.12
    /// times higher.
    /// </summary>
    public const string Coin = "coin";
    public const string Chest = "chest";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string Button = "button";

    /// <summary>The looping beds under the levels.</summary>
    public const string AmbienceBirds = "ambience_birds";
    public const string AmbienceWind = "ambience_wind";
    public const string AmbienceDesert = "ambience_desert";
}

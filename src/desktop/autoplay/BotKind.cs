namespace Hatchet.Desktop.Autoplay;

/// <summary>The player model the autoplay bot follows (<c>--bot</c>).</summary>
public enum BotKind
{
    player,
    idle,
}

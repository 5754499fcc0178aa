namespace Hatchet.Desktop.Autoplay;

/// <summary>How one played level ended: its template, won or lost, after how much game time, at which stage.</summary>
public readonly record struct LevelOutcome(int template, bool won, float seconds, int stage);

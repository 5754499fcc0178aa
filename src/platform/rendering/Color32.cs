namespace Hatchet.Platform.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour: the pixel format of <see cref="Texture"/>.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255);

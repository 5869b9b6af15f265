/*
 * Holds a colour as four floats and converts it from bytes and hex text, blends it and prints it.
 * Hex parsing packs the digits into one 32-bit number, then hands its four bytes to the byte
 * conversion, which scales each to 0..1. Blending works on each channel alone, alpha included, and
 * nothing here clamps a channel.
 */
using System.Globalization;

namespace Platform.Mathematics;

/// <summary>An RGBA colour of floats from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(R, G, B, alpha);

    /// <summary>
    /// t is used as given, so going from 0 to 1 with t = 1.5 yields 1.5.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t,
        a.G + (b.G - a.G) * t,
        a.B + (b.B - a.B) * t,
        a.A + (b.A - a.A) * t);

    /// <summary>Unclamped interpolation, for eases that overshoot.</summary>
    public static Color LerpUnclamped(Color a, Color b, float t) => Lerp(a, b, t);

    /// <summary>A colour from 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (alpha 1 when absent).</summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        // Set first so that each failing return leaves a transparent black.
        color = default;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
        {
            return false;
        }

        if (!uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        if (text.Length == 7)
        {
            // Six digits lack an alpha byte: "#FF8000" parses to 0x00FF8000 and becomes
            // 0xFF8000FF, putting red on top and full alpha below.
            value = (value << 8) | 0xFF;
        }

        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    public static Color ParseHex(string text) =>
        TryParseHex(text, out var color) ? color : throw new FormatException($"Not a #RRGGBB colour: '{text}'");

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

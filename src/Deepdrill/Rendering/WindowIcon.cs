using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill.Rendering;

/// <summary>The window's icon, drawn by the game: a faceted blue crystal on a dark disc, with a gold pickaxe across it.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply()
    {
        var image = Draw();
        try { SetWindowIcon(image); }
        finally { UnloadImage(image); }
    }

    public static Image Draw()
    {
        var image = GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 1, new Color(22, 28, 44, 255));
        // The crystal: a diamond whose left half is lit and right half in shade.
        var top = new Vector2(32, 8);
        var bottom = new Vector2(32, 58);
        var left = new Vector2(16, 28);
        var right = new Vector2(48, 28);
        var middle = new Vector2(32, 28);
        ImageDrawTriangle(ref image, top, left, middle, new Color(150, 215, 255, 255));
        ImageDrawTriangle(ref image, top, middle, right, new Color(90, 170, 255, 255));
        ImageDrawTriangle(ref image, left, bottom, middle, new Color(60, 140, 240, 255));
        ImageDrawTriangle(ref image, middle, bottom, right, new Color(35, 100, 210, 255));
        // The pickaxe: a handle from the lower left and a curved head at the upper right.
        ImageDrawLineEx(ref image, new Vector2(12, 54), new Vector2(44, 22), 4, new Color(160, 105, 55, 255));
        ImageDrawLineEx(ref image, new Vector2(34, 12), new Vector2(54, 32), 5, new Color(255, 205, 50, 255));
        return image;
    }
}

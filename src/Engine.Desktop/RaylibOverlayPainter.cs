using System.Numerics;
using Raylib_cs;

namespace Tamborin.Engine;

/// <summary>Overlay drawing over the finished frame, in the view's pixels with the origin at the top-left (as Raylib's 2D space).</summary>
internal sealed class RaylibOverlayPainter(TextureCache textures, RaylibText? text) : IOverlayPainter
{
    public void DrawRect(Rect rect, Color color)
    {
        if (color.a <= 0f) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), SceneRenderer.ToRaylib(color));
    }

    public void DrawTexture(Rect rect, Texture2D texture, Color tint)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var gpu = textures.Get(texture);
        // Rows are stored bottom first: a negative source height draws the image upright.
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.width, -texture.height),
            new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, SceneRenderer.ToRaylib(tint));
    }

    public void DrawText(string text1, Vector2 position, float fontSize, Color color)
    {
        if (string.IsNullOrEmpty(text1) || text is null) return;
        text.Draw(text1, position, fontSize, SceneRenderer.ToRaylib(color));
    }
}

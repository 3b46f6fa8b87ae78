using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Image = Engine.UI.Image;
using RayColor = Raylib_cs.Color;
using Text = Engine.UI.Text;

namespace Engine.Window;

/// <summary>World-space UI, drawn inside the 3D pass after the scene: each graphic is a card facing the camera at its
/// rectangle's centre, tested against the scene's depth (so walls hide it) without writing depth, in the back-to-front
/// order of <see cref="WorldSpaceDrawList"/>. Text is laid out glyph by glyph from the default font's texture.</summary>
internal sealed unsafe class WorldSpaceUIRenderer
{
    private const int RlQuads = 0x0007;

    private readonly GpuResources _resources;
    private readonly WorldSpaceDrawList _list = new();
    private Vector3 _right;
    private Vector3 _up;

    public WorldSpaceUIRenderer(GpuResources resources) => _resources = resources;

    /// <summary>Call between BeginMode3D and EndMode3D, after everything that writes depth.</summary>
    public void Draw(World world, Camera camera)
    {
        _list.Build(world, camera);
        if (_list.Entries.IsEmpty) return;
        _right = camera.Transform.Right;
        _up = camera.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var entry in _list.Entries)
        {
            var lossy = entry.Graphic.Transform.LossyScale;
            var scale = new Vector2(MathF.Abs(lossy.X), MathF.Abs(lossy.Y));
            switch (entry.Graphic)
            {
                case Image image: DrawImage(image, entry.Centre, scale, entry.Alpha); break;
                case Text text: DrawText(text, entry.Centre, scale.Y, entry.Alpha); break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawImage(Image image, Vector3 centre, Vector2 scale, float alpha)
    {
        var half = image.Rect.Size * scale * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return;
        var texture = image.TexturePath is { } path && _resources.Texture(path) is { } t ? t.Id : Rlgl.GetTextureIdDefault();
        Rlgl.SetTexture(texture);
        Quad(centre, -half.X, -half.Y, half.X, half.Y, new Vector4(0, 0, 1, 1), Mirror.ToRaylib(image.Color, alpha));
    }

    /// <summary>One line in the default font, placed in the rectangle as the overlay places it; sizes are in canvas
    /// units until the last step, which turns them into world units along the camera's right and up.</summary>
    private void DrawText(Text text, Vector3 centre, float unitsToWorld, float alpha)
    {
        if (text.Content.Length == 0 || text.FontSize <= 0 || unitsToWorld <= 0) return;
        var font = Raylib.GetFontDefault();
        var size = text.FontSize;
        var glyphScale = size / font.BaseSize;
        var spacing = size / 10f; // the default font's letter spacing, as raylib's own text drawing spaces it
        var rect = text.Rect.Size;

        var width = 0f;
        foreach (var rune in text.Content.EnumerateRunes()) width += Advance(font, Raylib.GetGlyphIndex(font, rune.Value), glyphScale) + spacing;
        width -= spacing;
        var left = text.Alignment switch
        {
            TextAlignment.Left => -rect.X / 2f,
            TextAlignment.Right => rect.X / 2f - width,
            _ => -width / 2f,
        };
        var top = size / 2f;

        var color = Mirror.ToRaylib(text.Color, alpha);
        var pad = font.GlyphPadding;
        var texture = font.Texture;
        Rlgl.SetTexture(texture.Id);
        var pen = left;
        foreach (var rune in text.Content.EnumerateRunes())
        {
            var index = Raylib.GetGlyphIndex(font, rune.Value);
            var glyph = font.Glyphs[index];
            var source = font.Recs[index];
            if (rune.Value != ' ')
            {
                var x0 = pen + (glyph.OffsetX - pad) * glyphScale;
                var y1 = top - (glyph.OffsetY - pad) * glyphScale;
                var x1 = x0 + (source.Width + 2 * pad) * glyphScale;
                var y0 = y1 - (source.Height + 2 * pad) * glyphScale;
                var uv = new Vector4((source.X - pad) / texture.Width, (source.Y - pad) / texture.Height,
                    (source.X + source.Width + pad) / texture.Width, (source.Y + source.Height + pad) / texture.Height);
                Quad(centre, x0 * unitsToWorld, y0 * unitsToWorld, x1 * unitsToWorld, y1 * unitsToWorld, uv, color);
            }
            pen += Advance(font, index, glyphScale) + spacing;
        }
    }

    private static float Advance(Font font, int index, float glyphScale) =>
        (font.Glyphs[index].AdvanceX == 0 ? font.Recs[index].Width : font.Glyphs[index].AdvanceX) * glyphScale;

    /// <summary>A card from (x0, y0) to (x1, y1) along the camera's right and up around <paramref name="centre"/>, in
    /// world units; <paramref name="uv"/> holds the texture's left, top, right and bottom.</summary>
    private void Quad(Vector3 centre, float x0, float y0, float x1, float y1, Vector4 uv, RayColor color)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(centre + _right * x0 + _up * y0, uv.X, uv.W);
        Corner(centre + _right * x1 + _up * y0, uv.Z, uv.W);
        Corner(centre + _right * x1 + _up * y1, uv.Z, uv.Y);
        Corner(centre + _right * x0 + _up * y1, uv.X, uv.Y);
        Rlgl.End();
    }

    private static void Corner(Vector3 world, float u, float v)
    {
        var p = Mirror.Point(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}

/*
 * Draws an animated demo picture that needs no asset files of its own, since its shapes are
 * computed as pixel arrays. Start builds one instance, whose constructor creates the textures and
 * text layouts once, and hooks Draw to the loop's render stage. Each Draw then works out every
 * position from the target size and the frame number and paints back to front: gradient, sprites,
 * panel, badge, body text, button. Coordinates grow upwards, so offsets from yMax run down from
 * the panel's top. The renderer's Transform is shared state that Draw sets before each group and
 * leaves at identity.
 */
using System.Numerics;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Rendering.Text;
using Vector2 = Haul.Engine.Vector2;

namespace Haul.Desktop;

/// <summary>
/// The backend's own scene until real screens exist: a rounded panel with a Chinese title and wrapped body text,
/// a few hundred moving sprites, a masked badge and a rounded button. Animation follows the frame count, so
/// the same frame always looks the same.
/// </summary>
public sealed class Showcase
{
    public const int SpriteCount = 300;

    public const string Title = "欢迎回到基地";
    public const string Body = "这是渲染后端的展示场景：圆角面板、中文标题与正文、三百个精灵和一个圆角按钮。" +
                               "文字在第一次使用时按屏幕像素大小光栅化，任何汉字都能显示。Text wraps at the panel edge.";
    public const string ButtonLabel = "出发探索";

    readonly FrameLoop _loop;
    readonly Texture _rounded, _disc, _badgeShape, _stripes;
    readonly Font _font = Fonts.Default;
    readonly TextLayout _title = new(), _body = new(), _button = new(), _badge = new();
    /// <summary>
    /// Reused by every Draw and refilled there, because the corners depend on the current target
    /// size.
    /// </summary>
    readonly Vertex[] _gradient = new Vertex[4];
    static readonly ushort[] QuadIndices = [0, 1, 2, 0, 2, 3];

    Showcase(FrameLoop loop)
    {
        _loop = loop;
        _rounded = Texture.FromPixels(64, 64, RoundedRect(64, 26), "showcase/rounded");
        _disc = Texture.FromPixels(32, 32, Disc(32), "showcase/disc");
        _badgeShape = Texture.FromPixels(128, 128, Disc(128), "showcase/badge");
        _stripes = Texture.FromPixels(16, 16, Stripes(16), "showcase/stripes");
        // The box sizes here must match the rectangles in Draw: the title's 860 × 110 sits in the
        // 860 × 130 band with 10 units above and below, and the button's and badge's boxes equal
        // their quads. Change both together.
        _title.Build(Title, _font, 76, Color.FromBytes(0x5B, 0x3A, 0x1E), 860, 110, TextAlign.MiddleCenter, bold: true);
        _body.Build(Body, _font, 40, Color.FromBytes(0x6B, 0x54, 0x40), 760, 420, TextAlign.UpperLeft, wrap: true, lineSpacing: 1.1f);
        _button.Build(ButtonLabel, _font, 54, Color.white, 420, 140, TextAlign.MiddleCenter, bold: true);
        _badge.Build("精", _font, 72, Color.white, 160, 160, TextAlign.MiddleCenter, bold: true);
    }

    /// <summary>Sets the showcase up on <paramref name="loop"/>: it draws in the render stage.</summary>
    public static Showcase Start(FrameLoop loop)
    {
        var showcase = new Showcase(loop);
        // The subscription keeps the instance alive, and a second Start on the same loop would
        // draw the scene twice.
        loop.Render += showcase.Draw;
        return showcase;
    }

    /// <summary>Draws one frame with <see cref="Graphics.Renderer"/>.</summary>
    public void Draw() => Draw(Graphics.Renderer, _loop.FrameCount);

    public void Draw(Renderer r, int frame)
    {
        var size = r.TargetSize;
        float w = size.x, h = size.y;
        r.Transform = Matrix3x2.Identity;

        _gradient[0] = new Vertex(new Vector2(0, 0), default, Color.FromBytes(0xE9, 0xB8, 0x7A));
        _gradient[1] = new Vertex(new Vector2(0, h), default, Color.FromBytes(0xFB, 0xEC, 0xD3));
        _gradient[2] = new Vertex(new Vector2(w, h), default, Color.FromBytes(0xFB, 0xEC, 0xD3));
        _gradient[3] = new Vertex(new Vector2(w, 0), default, Color.FromBytes(0xE9, 0xB8, 0x7A));
        r.DrawMesh(null, _gradient, QuadIndices);

        // Sprites drifting on Lissajous paths behind the panel.
        float t = frame / 60f;
        for (int i = 0; i < SpriteCount; i++)
        {
            // Gives each sprite its own phase, so sprites sharing the same formulas do not move in
            // step.
            float p = i * 0.6180339f;
            // The sine swings the centre between 4% and 96% of the width, and the next line
            // between 3% and 97% of the height.
            float x = w * (0.5f + 0.46f * MathF.Sin(t * 0.3f + p * 7.1f));
            float y = h * (0.5f + 0.47f * MathF.Sin(t * 0.23f + p * 3.7f));
            // Sizes cycle through 18, 24, 30, 36 and 42.
            float s = 18 + (i % 5) * 6;
            // Rotation comes first and the quad is centred on the origin, so each sprite spins
            // about its own middle; the reverse order would swing it round the target's corner.
            r.Transform = Matrix3x2.CreateRotation(t + p) * Matrix3x2.CreateTranslation(x, y);
            var c = (i % 3) switch
            {
                0 => Color.FromBytes(0xFF, 0xD1, 0x4A, 200),
                1 => Color.FromBytes(0xFF, 0x8A, 0x5B, 180),
                _ => Color.FromBytes(0x7F, 0xC8, 0xA9, 180),
            };
            r.DrawQuad(_disc, new Rect(-s / 2, -s / 2, s, s), c);
        }
        r.Transform = Matrix3x2.Identity;

        // Panel with a soft shadow.
        var panel = new Rect((w - 900) / 2, (h - 1100) / 2, 900, 1100);
        DrawSliced(r, _rounded, new Rect(panel.x + 8, panel.y - 16, panel.width, panel.height), 26, new Color(0, 0, 0, 0.18f));
        DrawSliced(r, _rounded, panel, 26, Color.FromBytes(0xFF, 0xF8, 0xEC));
        DrawSliced(r, _rounded, new Rect(panel.x + 20, panel.yMax - 150, panel.width - 40, 130), 26, Color.FromBytes(0xF6, 0xD8, 0x9C));
        r.DrawText(_title, new Vector2(panel.x + 20, panel.yMax - 30));

        // A round badge: stripes clipped by a disc mask.
        var badge = new Rect(panel.x + 70, panel.yMax - 360, 160, 160);
        r.BeginMask();
        r.DrawQuad(_badgeShape, badge, Color.white);
        r.ApplyMask();
        r.DrawQuad(_stripes, badge, Color.FromBytes(0xC8, 0x5A, 0x3C));
        // Drawn before EndMask, so the disc clips the character as well as the stripes.
        r.DrawText(_badge, new Vector2(badge.x, badge.yMax));
        r.EndMask();

        r.DrawText(_body, new Vector2(panel.x + 70, panel.yMax - 420));

        // Rounded button, pulsing gently.
        float pulse = 1f + 0.03f * MathF.Sin(t * 3f);
        var button = new Rect(-210, -70, 420, 140);
        // The button rectangle is centred on the origin, so scaling before moving makes it pulse
        // about its centre, between 0.97 and 1.03.
        r.Transform = Matrix3x2.CreateScale(pulse) * Matrix3x2.CreateTranslation(w / 2, panel.y + 150);
        DrawSliced(r, _rounded, new Rect(button.x, button.y - 10, button.width, button.height), 26, Color.FromBytes(0x3E, 0x8E, 0x4F));
        DrawSliced(r, _rounded, button, 26, Color.FromBytes(0x5C, 0xB8, 0x6A));
        r.DrawText(_button, new Vector2(button.x, button.yMax));
        r.Transform = Matrix3x2.Identity;
    }

    /// <summary>Nine-slice: corners keep <paramref name="border"/> units, edges and centre stretch.</summary>
    static void DrawSliced(Renderer r, Texture tex, Rect rect, float border, Color color)
    {
        float bu = border / tex.Width, bv = border / tex.Height;
        // Keeps opposite corners from overlapping in a small rectangle: a height of 40 with border
        // 26 gives 20, so the middle row has no height and is skipped below. The texture
        // coordinates still cover the full border, which squeezes the corner image.
        float b = MathF.Min(border, MathF.Min(rect.width, rect.height) / 2);
        Span<float> xs = [rect.xMin, rect.xMin + b, rect.xMax - b, rect.xMax];
        Span<float> ys = [rect.yMax, rect.yMax - b, rect.yMin + b, rect.yMin]; // top to bottom
        Span<float> us = [0, bu, 1 - bu, 1];
        // Runs from 0 alongside ys from yMax, so the first pixel row lands at the top.
        Span<float> vs = [0, bv, 1 - bv, 1];
        for (int row = 0; row < 3; row++)
        for (int col = 0; col < 3; col++)
        {
            var quad = Rect.MinMaxRect(xs[col], ys[row + 1], xs[col + 1], ys[row]);
            if (quad.width <= 0 || quad.height <= 0) continue;
            r.DrawQuad(tex, quad, color, Rect.MinMaxRect(us[col], vs[row], us[col + 1], vs[row + 1]));
        }
    }

    static byte[] RoundedRect(int size, float radius)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Finds the nearest point of the inner rectangle left after insetting by the radius;
            // the distance to it is the distance from the corner's centre or straight edge. The
            // radius must not exceed half the size, or Math.Clamp throws because its minimum
            // passes its maximum.
            float cx = Math.Clamp(x + 0.5f, radius, size - radius), cy = Math.Clamp(y + 0.5f, radius, size - radius);
            float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
            // Fades alpha over one pixel at the edge. With size 64 and radius 26, pixel (32, 0)
            // has d = 25.5 and is opaque, while pixel (0, 0) has d of about 36 and is clear.
            byte a = (byte)(Mathf.Clamp01(radius - d + 0.5f) * 255);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = a;
        }
        return px;
    }

    /// <summary>
    /// At half the size the inner rectangle shrinks to the centre point, leaving a circle.
    /// </summary>
    static byte[] Disc(int size) => RoundedRect(size, size / 2f);

    static byte[] Stripes(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int i = (y * size + x) * 4;
            // Integer division groups x + y into diagonal bands: sums 0 to 3 give 255, 4 to 7 give
            // 200, then it repeats.
            byte v = (byte)(((x + y) / 4) % 2 == 0 ? 255 : 200);
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = 255;
        }
        return px;
    }
}

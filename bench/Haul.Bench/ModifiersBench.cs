/*
 * Shows how much frame time, allocation and mesh rebuilding the grid and rounded rectangles add to
 * the widget gallery. Run prints one row per case; Measure loads the gallery into a new host, adds
 * the 96 graphics unless the case is the gallery alone, and passes a local Frame function to
 * SteadyFrames. Frame makes the case's change before stepping the host, while a counting modifier
 * on each added graphic records its rebuilds in a shared static.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Bench;

/// <summary>
/// The widget gallery plus 96 grid and rounded rectangles (headless renderer): CPU time, bytes and mesh rebuilds per
/// frame when nothing changes, when one graphic changes a frame, and when all of them move.
/// </summary>
public static class ModifiersBench
{
    /// <summary>Counts its graphic's rebuilds (mesh modifiers run once per rebuild).</summary>
    sealed class Rebuilds : Behaviour, IMeshModifier
    {
        /// <summary>
        /// Static so that one figure covers all 96 graphics; the callback given to
        /// SteadyFrames.Measure sets it back to zero.
        /// </summary>
        public static int Count;
        public void ModifyMesh(MeshBuilder mesh) => Count++;
    }

    enum Case { Gallery, Static, OneChanges, AllMove }

    public static void Run()
    {
        Console.WriteLine("modifiers: gallery + 48 UIGridRect + 48 UIRoundedRect (headless renderer, 60 fps fake clock)");
        Console.WriteLine($"{"case",-26} {"us/frame",9} {"B/frame",9} {"rebuilds",9} {"draws",6}");
        foreach (var c in Enum.GetValues<Case>())
        {
            var (us, bytes, rebuilds, draws) = Measure(c);
            string name = c switch
            {
                Case.Gallery => "gallery alone",
                Case.Static => "gallery + 96, static",
                Case.OneChanges => "gallery + 96, one changes",
                _ => "gallery + 96, all move",
            };
            Console.WriteLine($"{name,-26} {us,9:0.0} {bytes,9:0.##} {rebuilds,9:0.##} {draws,6}");
        }
    }

    static (double Us, double Bytes, double Rebuilds, int Draws) Measure(Case c)
    {
        using var host = new HeadlessHost();
        // The types are registered before the load, because the scene's template is built from
        // them.
        TemplateTypes.Register(typeof(UIGridRect).Assembly);
        TemplateSceneFactory.Load("GalleryScene");
        var canvas = SceneObject.Find("GalleryScene/Canvas")!;
        var panel = new SceneObject("Modifiers", canvas.transform, rect: true);
        var panelRect = (RectTransform)panel.transform;
        panelRect.sizeDelta = new Vector2(1080, 1920);
        var grids = new List<UIGridRect>();
        var rounds = new List<UIRoundedRect>();
        if (c != Case.Gallery)
        {
            // Eight columns by twelve rows, overlapping, with the two kinds alternating: i = 13 is
            // a rounded rectangle in column 5, row 1, at (150, -750).
            for (int i = 0; i < 96; i++)
            {
                var obj = new SceneObject("G" + i, panel.transform, rect: true);
                var rt = (RectTransform)obj.transform;
                rt.sizeDelta = i % 2 == 0 ? new Vector2(464, 348) : new Vector2(220, 120);
                rt.anchoredPosition = new Vector2(-400 + i % 8 * 110, -900 + i / 8 * 150);
                if (i % 2 == 0)
                {
                    var g = obj.AddComponent<UIGridRect>();
                    g.color = new Color(0, 0, 0, 0.2f);
                    // 116 divides the 464 × 348 rectangle into exactly 4 × 3 cells.
                    g.spacing = 116;
                    g.shift = new Vector2(0, 0.5f);
                    grids.Add(g);
                }
                else
                {
                    var r = obj.AddComponent<UIRoundedRect>();
                    r.radius = 24;
                    r.borderWidth = 4;
                    rounds.Add(r);
                }
                obj.AddComponent<Rebuilds>();
            }
        }
        var renderer = Graphics.Renderer;
        int draws = 0;
        void Frame(int i)
        {
            if (c == Case.OneChanges)
            {
                // Frames alternate between the kinds and walk through each list: frame 0 changes
                // grid 0, frame 1 rounded 0, frame 2 grid 1. Each value toggles between two
                // settings, so every visit is a real change and nothing drifts.
                if (i % 2 == 0) { var g = grids[i / 2 % grids.Count]; g.spacing = g.spacing == 116 ? 117 : 116; }
                else { var r = rounds[i / 2 % rounds.Count]; r.radius = r.radius == 24 ? 25 : 24; }
            }
            else if (c == Case.AllMove) panelRect.anchoredPosition = new Vector2(MathF.Sin(i * 0.05f) * 40, 0);
            // The host's step is enclosed by the renderer's frame, so the draw count read
            // afterwards belongs to this frame; the last one is reported.
            renderer.BeginFrame(Color.black);
            host.Step();
            renderer.EndFrame();
            draws = renderer.DrawCalls;
        }
        var (us, bytes) = SteadyFrames.Measure(Frame, () => Rebuilds.Count = 0);
        // The divisor has to equal the number of frames measured after the reset for this to be
        // rebuilds per frame.
        return (us, bytes, Rebuilds.Count / 3000.0, draws);
    }
}

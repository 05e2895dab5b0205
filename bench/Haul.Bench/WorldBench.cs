/*
 * Times physics steps for a standing and a running player, then the drawing of a sprite field seen
 * by two cameras. Measure and MeasureDraw follow one pattern: build a scene from a fixed random
 * seed, run the loop once untimed, collect garbage, then run the same loop again between two clock
 * and allocation readings. The fixed seeds give the same layout each time, so results can be
 * compared between runs. Allocations are counted for the calling thread alone, so work moved to
 * another thread would drop out of the byte figures.
 */
using System.Diagnostics;
using System.Globalization;
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.Testing;

namespace Haul.Bench;

/// <summary>2D physics: one running player among 200 colliders (walls, boxes, polygons, triggers), per fixed step.</summary>
public static class WorldBench
{
    /// <summary>Where the player runs at step <paramref name="i"/>: a looping walk at run speed, as the joystick would.</summary>
    static Vector2 Walk(Vector2 p, int i)
    {
        float t = i * 0.02f;
        // Different rates for x and y make the path wander instead of circling. Each axis moves at
        // most 6 * 0.02 = 0.12 units per step; step 0 goes 0.12 to the right.
        return p + new Vector2(MathF.Cos(t * 0.7f), MathF.Sin(t * 0.9f)) * 6f * 0.02f;
    }

    /// <summary>
    /// Sits on the player and counts entries into trigger zones; staying inside one adds nothing.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int contacts;
        protected override void OnTriggerEnter2D(Collider2D other) => contacts++;
    }

    public static void Run()
    {
        Console.WriteLine("world physics: 200 colliders + 1 swept player, per fixed step (50 Hz)");
        Console.WriteLine($"{"case",-22} {"µs/step",9} {"B/step",8} {"contacts",9}");
        foreach (bool running in new[] { false, true })
        {
            var (us, bytes, contacts) = Measure(running);
            // The invariant culture keeps the decimal point the same on every machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(running ? "player running" : "player standing"),-22} {us,9:0.0} {bytes,8:0.##} {contacts,9}"));
        }
        var (rus, rbytes, draws) = MeasureDraw();
        Console.WriteLine("world drawing: 200 sprites (20 outlined), a follow camera and a minimap camera into a 1024 x 1024 texture, headless backend");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"µs/frame",9} {"B/frame",8} {"draw calls",11}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rus,9:0.0} {rbytes,8:0.##} {draws,11}"));
    }

    static (double Us, double Bytes, int DrawCalls) MeasureDraw()
    {
        using var host = new HeadlessHost(1.0 / 60);
        var backend = new HeadlessRenderBackend();
        Graphics.Use(backend);
        var tex = Texture.FromPixels(64, 64, new byte[64 * 64 * 4], "bench");
        // 64 pixels at 64 per unit make each sprite one unit wide.
        var sprite = Sprite.Create(tex, pixelsPerUnit: 64);
        var outline = new Material(Shader.Find(Effects.Outline));
        var rng = new System.Random(3);
        for (int i = 0; i < 200; i++)
        {
            var obj = new SceneObject("s" + i);
            // Fills a 24 by 40 area whose middle, (12, 20), is where both cameras stand.
            obj.transform.position = new Vector3((float)rng.NextDouble() * 24, (float)rng.NextDouble() * 40);
            var sr = obj.AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            sr.sortingOrder = i % 5;
            // Every tenth sprite, 20 in all. Multiples of ten are also multiples of five, so the
            // outlined ones share sorting order 0.
            if (i % 10 == 0) sr.material = outline;
        }
        var main = new SceneObject("main").AddComponent<Camera>();
        main.orthographicSize = 8;
        main.transform.position = new Vector3(12, 20, -10);
        var map = new SceneObject("map").AddComponent<Camera>();
        map.orthographicSize = 20.5f;
        map.depth = -1;
        map.transform.position = new Vector3(12, 20, -10);
        map.targetTexture = RenderTexture.Create(1024, 1024);
        var r = Graphics.Renderer;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                backend.ResetCounters(); // its list of drawn textures would grow otherwise
                r.BeginFrame(Color.black);
                WorldDraw.Render(r);
                r.EndFrame();
            }
        }
        // Untimed, so that compilation and growing buffers do not count in the measured frames.
        Frames(3000);
        const int frames = 3000;
        // Clears the warm-up's garbage, making a collection during the timed frames less likely.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Frames(frames);
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Read once after the last frame and not divided by the frame count.
        int calls = r.DrawCalls;
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / frames, (double)allocated / frames, calls);
    }

    static (double Us, double Bytes, int Contacts) Measure(bool running)
    {
        using var host = new HeadlessHost(1.0 / 50);
        var rng = new System.Random(7);
        // A 40 x 40 walled yard: 4 long walls, then boxes, circles, polygons and trigger zones scattered inside.
        Wall(0, 20, 40.4f, 0.4f);
        // The walls are centred 20 units out and 0.4 thick, so a length of 40.4 closes the
        // corners.
        Wall(0, -20, 40.4f, 0.4f);
        Wall(20, 0, 0.4f, 40.4f);
        Wall(-20, 0, 0.4f, 40.4f);
        // Starts at 4 because the walls count towards the 200; the other 196 split into 49 of each
        // kind.
        for (int i = 4; i < 200; i++)
        {
            var obj = new SceneObject("c" + i);
            // Centres stay within 18 units of the middle, two short of the walls' centre lines.
            obj.transform.position = new Vector3((float)rng.NextDouble() * 36 - 18, (float)rng.NextDouble() * 36 - 18);
            obj.transform.localEulerAngles = new Vector3(0, 0, (float)rng.NextDouble() * 90);
            switch (i % 4)
            {
                case 0: obj.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 0.6f); break;
                case 1: obj.AddComponent<CircleCollider2D>().radius = 0.4f; break;
                case 2:
                    // The point at (0, 0) dents the top edge, which makes the polygon concave.
                    obj.AddComponent<PolygonCollider2D>().points =
                        [new(-1, -0.5f), new(1, -0.5f), new(1, 0.5f), new(0, 0), new(-1, 0.5f)];
                    break;
                default:
                    var zone = obj.AddComponent<BoxCollider2D>();
                    zone.size = new Vector2(2, 2);
                    zone.isTrigger = true;
                    break;
            }
        }
        var player = new SceneObject("player");
        player.AddComponent<Rigidbody2D>();
        player.AddComponent<CircleCollider2D>().radius = 0.45f;
        var counter = player.AddComponent<Counter>();
        host.Step(10);

        const int steps = 20000;
        // Shared by both calls of the local Run, so the timed walk continues from the warm-up
        // instead of starting over.
        int step = 0;
        void Run(int n)
        {
            for (int i = 0; i < n; i++, step++)
            {
                // The move is written to the transform before the step that has to process it. The
                // standing case skips it, which leaves the cost of the step itself.
                if (running) player.transform.position = Walk(player.transform.position, step);
                // Called directly rather than through the host, so the rest of a frame stays out
                // of the timing.
                Physics2D.Simulate();
            }
        }
        Run(steps); // warm up: code tiers settle, lists and hash sets reach their steady size
        // Drops the warm-up's entries so that the count covers the same steps as the time.
        counter.contacts = 0;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Run(steps);
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Time and bytes are per step, but contacts is the total over all 20000 timed steps.
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / steps, (double)allocated / steps, counter.contacts);
    }

    /// <summary>
    /// Adds a solid box centred on (x, y); w and h are full sizes, not half extents.
    /// </summary>
    static void Wall(float x, float y, float w, float h)
    {
        var obj = new SceneObject("wall");
        obj.transform.position = new Vector3(x, y);
        obj.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
    }
}

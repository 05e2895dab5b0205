using System.Diagnostics;
using System.Globalization;
using Haul.Engine;
using Haul.Engine.Testing;

namespace Haul.Bench;

/// <summary>2D physics: one running player among 200 colliders (walls, boxes, polygons, triggers), per fixed step.</summary>
public static class WorldBench
{
    /// <summary>Where the player runs at step <paramref name="i"/>: a looping walk at run speed, as the joystick would.</summary>
    static Vector2 Walk(Vector2 p, int i)
    {
        float t = i * 0.02f;
        return p + new Vector2(MathF.Cos(t * 0.7f), MathF.Sin(t * 0.9f)) * 6f * 0.02f;
    }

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
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(running ? "player running" : "player standing"),-22} {us,9:0.0} {bytes,8:0.##} {contacts,9}"));
        }
    }

    static (double Us, double Bytes, int Contacts) Measure(bool running)
    {
        using var host = new HeadlessHost(1.0 / 50);
        var rng = new System.Random(7);
        // A 40 x 40 walled yard: 4 long walls, then boxes, circles, polygons and trigger zones scattered inside.
        Wall(0, 20, 40.4f, 0.4f);
        Wall(0, -20, 40.4f, 0.4f);
        Wall(20, 0, 0.4f, 40.4f);
        Wall(-20, 0, 0.4f, 40.4f);
        for (int i = 4; i < 200; i++)
        {
            var obj = new SceneObject("c" + i);
            obj.transform.position = new Vector3((float)rng.NextDouble() * 36 - 18, (float)rng.NextDouble() * 36 - 18);
            obj.transform.localEulerAngles = new Vector3(0, 0, (float)rng.NextDouble() * 90);
            switch (i % 4)
            {
                case 0: obj.AddComponent<BoxCollider2D>().size = new Vector2(1.5f, 0.6f); break;
                case 1: obj.AddComponent<CircleCollider2D>().radius = 0.4f; break;
                case 2:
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
        int step = 0;
        void Run(int n)
        {
            for (int i = 0; i < n; i++, step++)
            {
                if (running) player.transform.position = Walk(player.transform.position, step);
                Physics2D.Simulate();
            }
        }
        Run(steps); // warm up: code tiers settle, lists and hash sets reach their steady size
        counter.contacts = 0;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Run(steps);
        long t1 = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds / steps, (double)allocated / steps, counter.contacts);
    }

    static void Wall(float x, float y, float w, float h)
    {
        var obj = new SceneObject("wall");
        obj.transform.position = new Vector3(x, y);
        obj.AddComponent<BoxCollider2D>().size = new Vector2(w, h);
    }
}

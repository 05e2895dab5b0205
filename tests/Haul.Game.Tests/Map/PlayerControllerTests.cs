using Haul.Engine;
using Haul.Engine.Animation;
using Haul.Engine.Rendering;
using Haul.Tests.State;
using Haul.Tests.Support;

namespace Haul.Tests.Map;

/// <summary>The player in the physics step (quarter-second steps): walking, facing, animation, footsteps, walls, phasing, and the follow camera.</summary>
public class PlayerControllerTests : GameTest
{
    readonly RecordingAudio _audio;

    public PlayerControllerTests()
    {
        _audio = RecordingAudio.Install(); // after the base reset the statics
        new SceneObject("Audio").AddComponent<AudioMgr>();
    }

    int Footsteps => _audio.Shots.Count(s => s == SeAudio.Step1);

    /// <summary>The player as the game scene has it: a body with a circle collider, the controller, and the character below.</summary>
    static (PlayerController Player, CharacterAnimator Anim) Walker(float speed = 4, Vector2? at = null)
    {
        var obj = new SceneObject("Player");
        obj.SetActive(false);
        obj.transform.position = at ?? new Vector2(10, 10);
        obj.AddComponent<Rigidbody2D>().maxSweep = 1000; // every walk is swept; only SetPosition jumps
        obj.AddComponent<CircleCollider2D>().radius = 0.4f;
        var body = new SceneObject("Body", obj.transform);
        body.AddComponent<SpriteRenderer>();
        var anim = body.AddComponent<CharacterAnimator>();
        var player = obj.AddComponent<PlayerController>();
        player.moveSpeed = speed;
        obj.SetActive(true);
        return (player, anim);
    }

    static void Wall(Vector2 at, Vector2 size)
    {
        var wall = new SceneObject("Wall");
        wall.transform.position = at;
        wall.AddComponent<BoxCollider2D>().size = size;
    }

    static Vector2 Pos(PlayerController p) => p.transform.position;

    public static TheoryData<float, float> Sticks => new()
    {
        { 1, 0 }, { 0.3f, 0 }, { 0.05f, 0 }, { 0, -1 }, { 0.36f, 0.48f }, // full, partial, tiny, down, a diagonal at 0.6
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void Any_deflection_walks_at_exactly_the_move_speed(float x, float y)
    {
        var (player, _) = Walker(4);
        var game = TestGame.Create();
        game.runScale = 0;
        player.Move = new Vector2(x, y);

        Steps(4); // one second

        var moved = Pos(player) - new Vector2(10, 10);
        Assert.Equal(4, moved.magnitude, 3);
        Assert.Equal(new Vector2(x, y).normalized.x, moved.normalized.x, 3);
        Assert.Equal(1f, game.runScale); // walking starts a run clock an ad container stopped
    }

    [Fact]
    public void Releasing_the_stick_stops_the_player_plays_the_idle_and_leaves_the_run_clock_alone()
    {
        var (player, anim) = Walker();
        var game = TestGame.Create();
        player.Move = new Vector2(1, 0);
        Steps(1);
        Assert.Equal("move", anim.Playback!.Current!.Name);

        player.Move = Vector2.zero;
        game.runScale = 0;
        var at = Pos(player);
        Steps(3);

        Assert.Equal(at, Pos(player));
        Assert.Equal("daiji", anim.Playback!.Current!.Name);
        Assert.Equal(0f, game.runScale);
    }

    [Fact]
    public void The_exhibition_speed_bonus_speeds_the_walk_and_skin_1_runs()
    {
        var (player, anim) = Walker(1);
        var game = TestGame.Create();
        game.ShowItem(Stored(game, Rare(35, 1, 9))); // +25: 4.25 units a second
        Data.SkinSelect = 1;
        Steps(1);
        var from = Pos(player);
        player.Move = new Vector2(0, 0.5f);

        Steps(4);

        Assert.Equal(4.25f, Pos(player).y - from.y, 3);
        Assert.Equal("paobu2", anim.Playback!.Current!.Name);
        Assert.Same(CharacterSheet.Get(player.skinData[1]), anim.sheet);
    }

    [Fact]
    public void The_player_faces_where_it_walks()
    {
        var (player, _) = Walker();
        player.Move = new Vector2(-1, 0.2f);
        Steps(1);
        Assert.Equal(-1f, player.transform.localScale.x);
        player.Move = new Vector2(0, 1); // straight up keeps facing right
        Steps(1);
        Assert.Equal(1f, player.transform.localScale.x);
    }

    [Theory]
    [InlineData(true, 10.5f)]   // clamped to the walkable rectangle
    [InlineData(false, 14f)]    // the two corners coincide: no clamp
    public void The_walkable_rectangle_clamps_unless_it_is_a_point(bool rectangle, float endX)
    {
        var (player, _) = Walker();
        player.mapMin = rectangle ? new Vector2(1, 1) : new Vector2(3, 3);
        player.mapMax = rectangle ? new Vector2(10.5f, 50) : new Vector2(3, 3);
        player.Move = new Vector2(1, 0);
        Steps(4);
        Assert.Equal(endX, Pos(player).x, 3);
    }

    [Fact]
    public void A_wall_stops_the_walk_at_any_speed()
    {
        Wall(new Vector2(12, 10), new Vector2(1, 10)); // faces at x 11.5
        var (player, _) = Walker(60); // 15 units a step
        Steps(1);
        player.Move = new Vector2(1, 0);
        Steps(4);
        Assert.Equal(11.1f, Pos(player).x, 2);
    }

    [Fact]
    public void Footsteps_sound_at_most_once_a_second_and_the_wait_runs_down_while_standing()
    {
        var (player, _) = Walker();
        player.Move = new Vector2(1, 0);
        Steps(10); // 2.5 s of walking: at 0, 1 and 2 s
        Assert.Equal(3, Footsteps);

        player.Move = Vector2.zero;
        Steps(4); // a second standing
        player.Move = new Vector2(1, 0);
        Steps(1);
        Assert.Equal(4, Footsteps); // at once on the first step again
    }

    [Fact]
    public void Phasing_ends_only_once_the_player_has_moved_onto_a_free_spot()
    {
        Wall(new Vector2(13, 10), new Vector2(2, 10));
        var (player, _) = Walker();
        var game = TestGame.Create();

        player.StartPhase();
        player.Move = new Vector2(1, 0);
        Steps(3); // walks through the wall face into it: x 13
        Assert.Equal(13f, Pos(player).x, 3);
        player.Move = Vector2.zero;
        player.EndPhase(8);
        Steps(4); // standing inside the wall: still phasing, no cool-down
        Assert.True(player.IsPhasing);
        Assert.Equal(0f, game.skillCdTimer);

        player.Move = new Vector2(1, 0);
        Steps(1); // x 14: the smaller circle still touches the wall (its face is at 14)
        Assert.True(player.IsPhasing);
        Steps(1); // x 15: clear
        Assert.False(player.IsPhasing);
        Assert.Equal(8f, game.skillCdTimer);
        Assert.True(player.GetComponent<CircleCollider2D>()!.enabled);
    }

    [Fact]
    public void ForceEndPhase_switches_the_collider_on_at_once_and_forgets_the_cool_down()
    {
        var (player, _) = Walker();
        var game = TestGame.Create();
        player.StartPhase();
        player.EndPhase(8);
        player.ForceEndPhase();
        player.Move = new Vector2(1, 0);
        Steps(2);
        Assert.False(player.IsPhasing);
        Assert.Equal(0f, game.skillCdTimer);
    }

    public static TheoryData<Vector2, Vector2> Clamps => new()
    {
        { new(50, 100), new(50, 100) },        // inside: followed
        { new(1, 1), new(6.75f, 12) },         // bottom-left corner: half a view in
        { new(102, 204), new(95.65f, 192.8f) }, // top-right corner
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void The_follow_camera_keeps_its_view_inside_the_map(Vector2 target, Vector2 expected)
    {
        var t = new SceneObject("target");
        t.transform.position = target;
        var camObj = new SceneObject("cam");
        camObj.SetActive(false);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 12; // a 9:16 view of 13.5 × 24 units
        var track = camObj.AddComponent<CameraTrack>();
        track.target = t.transform;
        track.clamp = true;
        camObj.SetActive(true);
        track.Sync();
        Assert.Equal(target, (Vector2)camObj.transform.position); // Sync jumps without clamping

        Steps(1);

        Assert.Equal(expected.x, camObj.transform.position.x, 3);
        Assert.Equal(expected.y, camObj.transform.position.y, 3);
    }

    [Fact]
    public void The_follow_camera_closes_in_by_track_speed_times_the_step()
    {
        var t = new SceneObject("target");
        var camObj = new SceneObject("cam");
        var track = camObj.AddComponent<CameraTrack>();
        track.target = t.transform;
        track.trackSpeed = 2; // k = 0.5 a quarter-second step
        t.transform.position = new Vector2(8, 0);

        Steps(2);

        Assert.Equal(6f, camObj.transform.position.x, 4);
    }
}

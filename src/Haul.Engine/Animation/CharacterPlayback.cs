namespace Haul.Engine.Animation;

/// <summary>
/// The play state of one character: the skin shown, the animation playing and its track time.
/// Plain data, advanced by whoever owns it; the component around it draws the current frame.
/// </summary>
public sealed class CharacterPlayback
{
    public CharacterPlayback(CharacterData data, string? skin = null)
    {
        Data = data;
        Skin = data.FindSkin(skin ?? data.DefaultSkin) ?? throw new ArgumentException($"character '{data.Name}' has no skin '{skin}'", nameof(skin));
    }

    public CharacterData Data { get; private set; }
    public CharacterSkin Skin { get; private set; }

    /// <summary>The animation playing, or null before the first <see cref="Play"/>.</summary>
    public CharacterClip? Current { get; private set; }

    /// <summary>Whether the current animation repeats; otherwise it holds its last frame.</summary>
    public bool Loop { get; private set; }

    /// <summary>Seconds since the current animation started; set it to jump (0 restarts, a large value holds the end pose).</summary>
    public float TrackTime { get; set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>A non-looping animation that has reached its last frame.</summary>
    public bool IsComplete => Current != null && !Loop && TrackTime >= Current.Duration;

    /// <summary>The sheet cell to draw now; the first cell when nothing plays.</summary>
    public int Frame => Current?.FrameAt(TrackTime, Loop) ?? 0;

    /// <summary>Starts an animation of the current skin from time 0. An unknown name logs and keeps the current one.</summary>
    public bool Play(string name, bool? loop = null)
    {
        var clip = Skin.Find(name);
        if (clip == null)
        {
            Log.Warning($"[Character] '{Data.Name}' skin '{Skin.Name}' has no animation '{name}'");
            return false;
        }
        Current = clip;
        Loop = loop ?? clip.Loop;
        TrackTime = 0f;
        return true;
    }

    /// <summary>Back to time 0 of the current animation.</summary>
    public void Restart() => TrackTime = 0f;

    /// <summary>Switches skin; the animation of the same name keeps playing from its time, if the new skin has it.</summary>
    public bool SetSkin(string name)
    {
        var skin = Data.FindSkin(name);
        if (skin == null)
        {
            Log.Warning($"[Character] '{Data.Name}' has no skin '{name}'");
            return false;
        }
        Skin = skin;
        if (Current != null) Current = skin.Find(Current.Name);
        return true;
    }

    /// <summary>Replaces the character data (another skeleton): its default skin, nothing playing.</summary>
    public void SetData(CharacterData data)
    {
        Data = data;
        Skin = data.FindSkin(data.DefaultSkin)!;
        Current = null;
        TrackTime = 0f;
    }

    public void Advance(float dt)
    {
        if (Current != null) TrackTime += dt * TimeScale;
    }
}

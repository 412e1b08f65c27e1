namespace MesaBank.Engine;

/// <summary>A named animation: a length and what it does to the scene at each normalised time.</summary>
public sealed class AnimationClip(string name, float length, Action<float> sample)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public Action<float> Sample { get; } = sample;
    /// <summary>The state the animator moves to when this clip ends; none to hold the last frame.</summary>
    public string? Next { get; init; }
    public bool Loop { get; init; }
}

/// <summary>
/// Plays named clips as states, moves between them on triggers, and tells its current state.
/// Triggers are taken on the next frame, as an animation controller would.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> states = new();
    private readonly Dictionary<(string from, string trigger), string> transitions = new();
    private readonly HashSet<string> triggers = new();
    private float stateTime;

    public string CurrentState { get; private set; } = "";
    public float StateTime => stateTime;

    public Animator AddState(AnimationClip clip)
    {
        states[clip.Name] = clip;
        if (CurrentState.Length == 0) CurrentState = clip.Name;
        return this;
    }

    /// <summary>A trigger that moves from one state (or from any state, "*") to another.</summary>
    public Animator AddTransition(string from, string trigger, string to)
    {
        transitions[(from, trigger)] = to;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public void SetTrigger(string name) => triggers.Add(name);

    /// <summary>Starts a state from its beginning at once.</summary>
    public void Play(string name)
    {
        if (!states.TryGetValue(name, out var clip)) throw new ArgumentException($"Animator on {Node.Path} has no state '{name}'");
        CurrentState = name;
        stateTime = 0;
        clip.Sample(0);
    }

    public override void Start()
    {
        if (states.TryGetValue(CurrentState, out var clip)) clip.Sample(0);
    }

    public override void Update()
    {
        if (triggers.Count > 0)
        {
            foreach (var t in triggers)
            {
                if (transitions.TryGetValue((CurrentState, t), out var to) || transitions.TryGetValue(("*", t), out to))
                {
                    Play(to);
                    break;
                }
            }
            triggers.Clear();
        }
        if (!states.TryGetValue(CurrentState, out var clip)) return;
        stateTime += Time.DeltaTime;
        float len = MathF.Max(clip.Length, 1e-4f);
        if (clip.Loop)
        {
            clip.Sample(stateTime % len / len);
            return;
        }
        clip.Sample(MathF.Min(1, stateTime / len));
        if (stateTime >= len && clip.Next != null) Play(clip.Next);
    }
}

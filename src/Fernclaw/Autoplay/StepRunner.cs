using System.Globalization;

namespace Fernclaw.Autoplay;

/// <summary>
/// A script of named steps played one after another, one check per frame. A step starts with
/// its optional action and is done when its condition first holds; it fails when its timeout
/// runs out first — in unscaled game time (a paused game still times out) and in real time
/// both, since a headless run steps far faster than the clock while a scene loads on a worker
/// thread. Watchers
/// run every frame before the current step, for things that can pop up at any time (an
/// advertisement, the daily reward).
/// </summary>
public sealed class StepRunner
{
    public sealed class Step
    {
        internal Step(string name, float timeout, Action? begin, Func<bool> until, Func<string>? explain)
        {
            Name = name;
            Timeout = timeout;
            Begin = begin;
            Until = until;
            Explain = explain;
        }

        public string Name { get; }
        /// <summary>Seconds of unscaled game time the step may take.</summary>
        public float Timeout { get; }
        internal Action? Begin { get; }
        internal Func<bool> Until { get; }
        internal Func<string>? Explain { get; }
        /// <summary>Seconds the step took (set when done).</summary>
        public float Took { get; internal set; }
    }

    readonly List<Step> steps = new();
    readonly List<(string Name, Func<bool> Act)> watchers = new();
    int current = -1;
    float startedAt;
    double startedReal;

    /// <summary>Said when a step starts and ends ("autoplay: ..." lines); the driver sends it to the game's log.</summary>
    public Action<string>? Report { get; set; }

    /// <summary>Called right after a step has been done, with the step (screenshots of each screen hang here).</summary>
    public Action<Step>? Completed { get; set; }

    /// <summary>The real clock in seconds (tests hand in their own).</summary>
    public Func<double> RealSeconds { get; set; } = () => System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Why the script failed, or null.</summary>
    public string? Failure { get; private set; }

    public bool Finished => Failure is null && current >= steps.Count;

    public bool Failed => Failure is not null;

    public bool Running => !Finished && !Failed;

    /// <summary>The step being played, or null before the first frame and after the end.</summary>
    public Step? CurrentStep => current >= 0 && current < steps.Count ? steps[current] : null;

    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Adds a step: <paramref name="begin"/> runs once, then <paramref name="until"/> is asked every frame.</summary>
    public StepRunner Add(string name, float timeoutSeconds, Func<bool> until, Action? begin = null, Func<string>? explain = null)
    {
        steps.Add(new Step(name, timeoutSeconds, begin, until, explain));
        return this;
    }

    /// <summary>Adds a step that only does something and is done at once.</summary>
    public StepRunner Do(string name, Action action) => Add(name, 1, () => true, action);

    /// <summary>A check that runs every frame before the step; returns true when it acted (the step then waits a frame).</summary>
    public StepRunner Watch(string name, Func<bool> act)
    {
        watchers.Add((name, act));
        return this;
    }

    /// <summary>Fails the script now with <paramref name="why"/> (a step's own check found something wrong).</summary>
    public void Fail(string why)
    {
        if (Failure is not null) return;
        var name = CurrentStep?.Name ?? "start";
        Failure = $"step '{name}': {why}";
        Report?.Invoke("FAILED " + Failure);
    }

    /// <summary>One frame of the script at <paramref name="now"/> (unscaled seconds).</summary>
    public void Tick(float now)
    {
        if (!Running) return;
        try
        {
            if (current < 0)
            {
                Start(0, now);
                if (CurrentStep?.Begin is not null) return;
            }
            foreach (var (_, act) in watchers)
                if (act() || !Running) return;
            while (Running)
            {
                var step = steps[current];
                if (step.Until())
                {
                    if (!Running) return;
                    step.Took = now - startedAt;
                    Report?.Invoke(string.Create(CultureInfo.InvariantCulture, $"step '{step.Name}' done in {step.Took:0.00} s"));
                    Completed?.Invoke(step);
                    Start(current + 1, now);
                    // Steps whose condition already holds run in the same frame, but never more
                    // than one that began with an action: input needs a frame to arrive.
                    if (CurrentStep?.Begin is not null) return;
                    continue;
                }
                if (!Running) return;
                if (now - startedAt > step.Timeout && RealSeconds() - startedReal > step.Timeout)
                {
                    string more = step.Explain?.Invoke() is { Length: > 0 } e ? " — " + e : "";
                    Fail(string.Create(CultureInfo.InvariantCulture, $"not done within {step.Timeout:0.#} s{more}"));
                }
                return;
            }
        }
        catch (Exception e)
        {
            Fail($"{e.GetType().Name}: {e.Message}");
        }
    }

    void Start(int index, float now)
    {
        current = index;
        startedAt = now;
        startedReal = RealSeconds();
        if (current >= steps.Count)
        {
            Report?.Invoke("all steps done");
            return;
        }
        var step = steps[current];
        Report?.Invoke($"step '{step.Name}'");
        step.Begin?.Invoke();
    }
}

using System.Diagnostics;

namespace Lastdrop.Engine;

/// <summary>The clock of one world: scaled game time, frame time and the fixed step.</summary>
public sealed class GameTime
{
    readonly Stopwatch real = Stopwatch.StartNew();
    float frameDelta;
    float unscaledFrameDelta;

    // Sums run in double: a float sum stops moving once the frame is small against it (1e-7 s
    // frames never reach a second), and drifts over hours of play.
    double timeSum, unscaledSum, fixedSum;

    /// <summary>Scaled seconds since the world started.</summary>
    public float time => (float)timeSum;
    public float unscaledTime => (float)unscaledSum;
    /// <summary>Unscaled seconds since the world started, without single-precision rounding.</summary>
    public double unscaledTimeAsDouble => unscaledSum;
    public float timeScale { get; set; } = 1f;
    /// <summary>Seconds of the fixed step; physics and FixedUpdate run at this rate.</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime => (float)fixedSum;

    /// <summary>The shortest fixed frame a world takes; shorter ones would never reach a quit time.</summary>
    public const float MinimumFixedFrameTime = 1e-4f;
    /// <summary>A frame never advances game time by more than this (a stall does not explode physics).</summary>
    public float maximumDeltaTime
    {
        get => maximumDelta;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be positive.");
            if (fixedFrame > value) throw new ArgumentOutOfRangeException(nameof(value), value, $"The fixed frame time {fixedFrame} s would be cut to {value} s.");
            maximumDelta = value;
        }
    }
    float maximumDelta = DefaultMaximumDeltaTime;

    public const float DefaultMaximumDeltaTime = 1f / 3f;
    public int frameCount { get; private set; }
    public bool inFixedTimeStep { get; internal set; }
    public float timeSinceLevelLoad => time - levelLoadTime;
    internal float levelLoadTime;

    /// <summary>
    /// When set, every frame lasts exactly this many seconds (repeatable headless runs). A frame
    /// time above <see cref="maximumDeltaTime"/> is refused: it would be cut short every frame,
    /// and game time would silently run slower than the frames say.
    /// </summary>
    public float? fixedFrameTime
    {
        get => fixedFrame;
        set
        {
            if (value is float f && !(f >= MinimumFixedFrameTime && f <= maximumDelta))
                throw new ArgumentOutOfRangeException(nameof(value), f, $"A fixed frame time must be at least {MinimumFixedFrameTime} s and at most the maximum frame time ({maximumDelta} s).");
            fixedFrame = value;
        }
    }
    float? fixedFrame;

    /// <summary>Frame time; inside a fixed step it is the fixed step.</summary>
    public float deltaTime => inFixedTimeStep ? fixedDeltaTime : frameDelta;
    public float unscaledDeltaTime => unscaledFrameDelta;

    /// <summary>Wall-clock seconds since start; follows the fixed frame time when one is set.</summary>
    public float realtimeSinceStartup => fixedFrameTime is null ? (float)real.Elapsed.TotalSeconds : unscaledTime;

    internal void AdvanceFixed(float dt) => fixedSum += dt;

    internal void BeginFrame(float measuredSeconds)
    {
        float raw = fixedFrameTime ?? measuredSeconds;
        raw = MathF.Max(0f, raw);
        unscaledFrameDelta = MathF.Min(raw, maximumDeltaTime);
        frameDelta = unscaledFrameDelta * timeScale;
        unscaledSum += unscaledFrameDelta;
        timeSum += frameDelta;
        frameCount++;
    }
}

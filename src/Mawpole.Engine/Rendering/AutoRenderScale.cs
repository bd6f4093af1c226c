namespace Mawpole.Engine.Rendering;

/// <summary>
/// The Auto render scale: follows the time the frames take (the work, not the wait for the
/// display) and steps the scale down when they run past what sixty a second allows, and up
/// again once the larger picture would still fit with room to spare. A frame is taken as a part
/// that no scale changes plus pixel work that goes with the square of the scale; the two are
/// told apart from the times seen on either side of the last step (until then all of it counts
/// as pixel work), which is how a step's effect is foreseen. After each step it waits for the
/// frames to show what the step did.
/// </summary>
public sealed class AutoRenderScale
{
    /// <summary>One frame at sixty a second, in milliseconds.</summary>
    public const float BudgetMs = 1000f / 60f;

    /// <summary>Frames run long past this share of the budget.</summary>
    public const float LowerAbove = 0.9f;

    /// <summary>The next larger scale is taken when it is foreseen under this share.</summary>
    public const float RaiseBelow = 0.8f;

    public const float Step = 0.1f;

    /// <summary>Frames to wait after a step before judging again.</summary>
    public const int SettleFrames = 30;

    private float m_AverageMs = -1f;
    private int m_Settle;
    private float m_FixedMs;
    private (float Scale, float Ms)? m_BeforeStep;

    public float Scale { get; private set; } = RenderScale.Max;

    /// <summary>Takes the last frame's work time and gives the scale for the next frame.</summary>
    public float Next(float frameMs)
    {
        if (!float.IsFinite(frameMs) || frameMs < 0f)
        {
            return Scale;
        }

        m_AverageMs = m_AverageMs < 0f ? frameMs : m_AverageMs + ((frameMs - m_AverageMs) * 0.1f);
        if (m_Settle > 0)
        {
            m_Settle--;
            return Scale;
        }

        if (m_BeforeStep is { } before)
        {
            // The settled time at this scale against the one before the step: the fixed part is what the step did not change.
            var squares = (before.Scale * before.Scale) - (Scale * Scale);
            var pixel = Math.Clamp((before.Ms - m_AverageMs) / squares, 0f, MathF.Max(before.Ms, m_AverageMs) / MathF.Max(before.Scale * before.Scale, Scale * Scale));
            m_FixedMs = MathF.Max(0f, m_AverageMs - (pixel * Scale * Scale));
            m_BeforeStep = null;
        }

        var next = Scale;
        if (m_AverageMs > BudgetMs * LowerAbove && Scale > RenderScale.Min)
        {
            next = MathF.Max(RenderScale.Min, Round(Scale - Step));
        }
        else if (Scale < RenderScale.Max)
        {
            var up = MathF.Min(RenderScale.Max, Round(Scale + Step));
            if (Foresee(up) < BudgetMs * RaiseBelow)
            {
                next = up;
            }
        }

        if (next != Scale)
        {
            m_BeforeStep = (Scale, m_AverageMs);
            m_AverageMs = Foresee(next);
            Scale = next;
            m_Settle = SettleFrames;
        }

        return Scale;
    }

    /// <summary>The frame time expected at <paramref name="scale"/> from the average at the scale in use.</summary>
    private float Foresee(float scale)
    {
        var fixedMs = MathF.Min(m_FixedMs, m_AverageMs);
        return fixedMs + ((m_AverageMs - fixedMs) * (scale / Scale) * (scale / Scale));
    }

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;
}

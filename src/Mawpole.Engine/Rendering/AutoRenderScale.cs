namespace Mawpole.Engine.Rendering;

/// <summary>
/// The Auto render scale: follows the time the frames take (the work, not the wait for the
/// display) and steps the scale down when they run past what sixty a second allows, and up
/// again once the larger picture would still fit with room to spare. The pixel work goes with
/// the square of the scale, which is how a step's effect is foreseen. After each step it waits
/// for the frames to show what the step did.
/// </summary>
public sealed class AutoRenderScale
{
    /// <summary>One frame at sixty a second, in milliseconds.</summary>
    public const float BudgetMs = 1000f / 60f;

    /// <summary>Frames run long past this share of the budget.</summary>
    public const float LowerAbove = 0.9f;

    /// <summary>The next larger scale is taken when it is foreseen under this share.</summary>
    public const float RaiseBelow = 0.7f;

    public const float Step = 0.1f;

    /// <summary>Frames to wait after a step before judging again.</summary>
    public const int SettleFrames = 30;

    private float m_AverageMs = -1f;
    private int m_Settle;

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

        var next = Scale;
        if (m_AverageMs > BudgetMs * LowerAbove && Scale > RenderScale.Min)
        {
            next = MathF.Max(RenderScale.Min, Round(Scale - Step));
        }
        else if (Scale < RenderScale.Max)
        {
            var up = MathF.Min(RenderScale.Max, Round(Scale + Step));
            if (m_AverageMs * (up / Scale) * (up / Scale) < BudgetMs * RaiseBelow)
            {
                next = up;
            }
        }

        if (next != Scale)
        {
            m_AverageMs *= next / Scale * (next / Scale);
            Scale = next;
            m_Settle = SettleFrames;
        }

        return Scale;
    }

    private static float Round(float v) => MathF.Round(v * 100f) / 100f;
}

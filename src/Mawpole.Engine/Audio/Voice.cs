namespace Mawpole.Engine.Audio;

/// <summary>One sounding copy of a clip: the main clip of a source, one of its one-shots, or a short fade-out tail.</summary>
internal sealed class Voice
{
    /// <summary>Fixed-point frames (32 fraction bits) per frame of output at pitch 1 and equal rates.</summary>
    public const long One = 1L << 32;

    public AudioClip? Clip;

    /// <summary>Read position in clip frames, 32.32 fixed point: exact to the sample at whole-number pitch.</summary>
    public long Pos;

    /// <summary>Volume of a one-shot relative to its source.</summary>
    public float Scale = 1f;

    /// <summary>Gains reached at the end of the last block; the next block ramps from them.</summary>
    public float GainL;

    public float GainR;

    /// <summary>False until the voice is heard for the first time (or again after a pause).</summary>
    public bool Rendered;

    // Only for fade-out tails, which no longer belong to a source.
    public long Step;

    public bool Loop;

    public int FadeLeft;

    /// <summary>A one-shot that has played to its end, to be removed after the block.</summary>
    public bool Finished;

    public void Reset()
    {
        Pos = 0;
        Rendered = false;
        GainL = 0f;
        GainR = 0f;
    }
}

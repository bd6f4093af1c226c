namespace Mawpole.Engine.Animation;

/// <summary>The curves of one animated transform inside a clip.</summary>
internal sealed class ClipTrack(string path)
{
    public const int PositionMask = 1;
    public const int RotationMask = 2;
    public const int ScaleMask = 4;

    public string Path { get; } = path;

    public AnimationCurve?[] Curves { get; } = new AnimationCurve?[9];

    public int Mask
    {
        get
        {
            var m = 0;
            if (Curves[0] is not null || Curves[1] is not null || Curves[2] is not null)
            {
                m |= PositionMask;
            }

            if (Curves[3] is not null || Curves[4] is not null || Curves[5] is not null)
            {
                m |= RotationMask;
            }

            if (Curves[6] is not null || Curves[7] is not null || Curves[8] is not null)
            {
                m |= ScaleMask;
            }

            return m;
        }
    }
}

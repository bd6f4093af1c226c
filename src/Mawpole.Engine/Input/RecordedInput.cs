namespace Mawpole.Engine.Input;

/// <summary>Plays a recording's input back, one recorded frame per poll; after its last frame the input is idle.</summary>
public sealed class RecordedInput(InputRecording recording) : IInputSource
{
    private int m_Next;

    /// <summary>How many recorded frames have been handed out.</summary>
    public int Played => m_Next;

    private (float FrameTime, bool CursorLocked, InputState Input)? m_Upcoming;

    public bool IsDone => m_Next >= recording.FrameCount;

    /// <summary>The frame time and mouse capture of the frame the next poll hands out.</summary>
    public (float FrameTime, bool CursorLocked) Upcoming
    {
        get
        {
            if (IsDone)
            {
                return (1f / 60f, false);
            }

            m_Upcoming ??= recording.Frame(m_Next);
            return (m_Upcoming.Value.FrameTime, m_Upcoming.Value.CursorLocked);
        }
    }

    public void Poll(InputState state)
    {
        if (!IsDone)
        {
            (m_Upcoming ?? recording.Frame(m_Next)).Input.CopyTo(state);
            m_Upcoming = null;
            m_Next++;
        }
    }
}

/*
 * Step advances a player only while Playing; Play resumes a Paused one.
 */
namespace Mawpole.Engine.Effects;

public enum TimelineState
{
    Stopped,
    Playing,
    Paused,
}

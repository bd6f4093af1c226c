namespace Mawpole.Game.core;

/// <summary>The one-time story events of a night.</summary>
public enum EventType
{
    OnGamePlayStart = 0,
    OnFallingBoulders = 1,
    OnUnexpectedKillings = 2,
    OnFemaleGettingKilled = 3,
    OnFoundDeadBody = 4,
    OnCarvanBlast = 5,
    OnGetCaught = 6,
}

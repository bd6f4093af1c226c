namespace Mawpole.Game.enemy;

/// <summary>Something that can be hurt: the rifle's hit and the player's bump look for it on what they touched.</summary>
public interface IDamageable
{
    void DoDamage();
}

using System.Collections;
using System.Numerics;
using Mawpole.Engine.Core;
using Mawpole.Engine.Rendering;
using Mawpole.Game.audio;
using Mawpole.Engine.Maths;

namespace Mawpole.Game.enemy;

/// <summary>
/// The death camera. When the monster attacks it takes over from the player's eyes and glides up in
/// front of the monster, turning to stare into its eyes, until the blow freezes it.
/// </summary>
public sealed class EnemyKillCam : Component
{
    public Camera deathCam = null!;
    public Camera playerCam = null!;
    public SceneObject enemyEyes = null!;
    public SceneObject enemyBase = null!;

    /// <summary>Share of the remaining way covered per second (times the frame time).</summary>
    public float posLerpSpeed;

    /// <summary>Share of the remaining turn covered per second (times the frame time).</summary>
    public float rotLerpSpeed;

    /// <summary>How far ahead of the monster the glide ends.</summary>
    public float animRange;

    /// <summary>Added to the end of the glide in world axes (not turned with the monster).</summary>
    public Vector3 posOffset;

    /// <summary>Authoring switch; no effect in play.</summary>
    public bool debugMode = true;

    /// <summary>The sequence: the player begs, the camera leaves the body and glides; it never ends by itself.</summary>
    public IEnumerator PlayDeathAnimm()
    {
        AudioManager.Instance?.PlaySfx(AudioClipSources.Instance?.PlayerBegging, true, 1f);
        var cam = deathCam.SceneObject;
        cam.SetActive(true);
        cam.SetParent(null, true);
        cam.Transform.Position = playerCam.Transform.Position;
        cam.Transform.Rotation = playerCam.Transform.Rotation;
        var lerpPos = DeathCamPos();
        while (true)
        {
            LerpCamTransform(lerpPos);
            yield return null;
        }
    }

    public void ExecuteDeathCam() => StartRoutine(PlayDeathAnimm());

    /// <summary>The blow landed: the camera stops where it is.</summary>
    public void OnHitPlayer()
    {
        StopAllRoutines();
        Log.Info("Player Is Dead!");
    }

    private Vector3 DeathCamPos() =>
        enemyBase.Transform.Position + (enemyBase.Transform.Forward * animRange) + posOffset;

    private void LerpCamTransform(Vector3 lerpPos)
    {
        var t = deathCam.Transform;
        t.Position = Vector3.Lerp(t.Position, lerpPos, MathX.Clamp01(Time.deltaTime * posLerpSpeed));
        var look = MathX.LookRotation(enemyEyes.Transform.Position - t.Position);
        t.LocalRotation = Quaternion.Normalize(Quaternion.Slerp(t.Rotation, look, MathX.Clamp01(rotLerpSpeed * Time.deltaTime)));
    }
}

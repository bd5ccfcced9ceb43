using System.Collections;
using System.Globalization;
using FlockDash.Game.Core;

namespace FlockDash.Game.Chaser;

/// <summary>
/// The containment building every fresh run breaks out of. Its sign shows the best distance (when
/// there is one). When the camera's pan passes it, it waits a moment for the sign to be read (only
/// when it shows a distance), starts the run, and bursts its wall open with an effect, a sound and a
/// camera shake.
/// </summary>
public sealed class ContainmentController : Behaviour
{
    public const string ExplosionSound = "SFX_Breakout_Explosion";

    public Transform? explosion;
    public Template? pb_explosion;
    public SceneObject? explosionEffect;
    public SceneObject? highScoreSign;
    public UIText? highScoreText;
    public UIText? highScoreTextUnits;
    public int highScoreTextNum;
    public float explosionDelay = 1f;

    /// <summary>Shows the best distance on the sign; a distance of 0 hides the sign.</summary>
    public void SetHighscore(int score)
    {
        highScoreTextNum = score;
        if (highScoreText != null) highScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        highScoreSign?.SetActive(score > 0);
    }

    /// <summary>The camera's pan has passed the building: the break-out begins.</summary>
    public void PlayStartSequence()
    {
        if (pb_explosion != null)
        {
            var at = explosion != null ? explosion.Position : Transform.Position;
            explosionEffect = pb_explosion.Instantiate(at, pb_explosion.Prototype.Transform.Rotation);
            explosionEffect.SetActive(false);
        }
        else Log.Error($"ContainmentController: no explosion template on '{SceneObject.Name}' - check setup!");
        StartCoroutine(ActivateExplosion());
    }

    private IEnumerator ActivateExplosion()
    {
        if (highScoreTextNum > 0) yield return new WaitForSeconds(explosionDelay);
        StartGameAfterExplosition();
        if (explosionEffect.IsAlive())
        {
            explosionEffect!.SetActive(true);
            if (explosion != null) explosionEffect.Transform.SetParent(explosion, keepWorldPosition: true);
        }
        AudioManager.Current.Play(ExplosionSound);
        GameManager.Instance?.GameCamera?.DoCameraShake();
        yield return new WaitForSeconds(0.1f);
    }

    /// <summary>Puts the game into the running state; a continued run comes here straight from the camera target.</summary>
    public void StartGameAfterExplosition() => GameManager.Instance?.StartGame();
}

using FlockDash.Game.Core;

namespace FlockDash.Game.UI;

/// <summary>
/// The run's minimal form of the game-over screen: it keeps the distance handed to it, tells the
/// game manager that its opening has played once <see cref="OpeningSeconds"/> have passed, and
/// then restarts on its button or Enter (the "Submit" button). The game-over issue replaces it with
/// the staged show.
/// </summary>
public sealed class Handler_GameOverMenu : Behaviour
{
    // roughly how long the tapes take to cross before the flock and the van are cleared away
    public const float OpeningSeconds = 1f;

    private bool m_bFromStartScreen;
    private int distanceRanInt;
    private bool m_bIsOpeningComplete;

    public bool FromStartScreen { set => m_bFromStartScreen = value; }
    public bool IsFromStartScreen => m_bFromStartScreen;
    public int DistanceRan => distanceRanInt;
    public bool IsOpeningComplete => m_bIsOpeningComplete;

    public void SetDistanceRan(int value)
    {
        distanceRanInt = value;
        if (m_Title != null) m_Title.Text = value + " m";
    }

    private UIText? m_Title;
    private SceneObject? m_Card;

    protected override void Awake()
    {
        var button = MenuPrompt.Build(SceneObject, distanceRanInt + " m", "The van caught the flock!", "Run again", Restart);
        m_Card = button.Transform.Parent!.SceneObject;
        m_Title = m_Card.Transform.Find("Title")!.SceneObject.GetComponent<UIText>();
        // the card shows once the opening has played
        m_Card.SetActive(false);
    }

    private void Restart()
    {
        if (m_bIsOpeningComplete) GameManager.Instance?.OnRestartGameButtonPressed();
    }

    public void PlayGameOverSequence() => StartCoroutine(AnimateObjects());

    protected override void Update()
    {
        if (FlockDash.Engine.Input.GetButtonDown("Submit")) Restart();
    }

    private System.Collections.IEnumerator AnimateObjects()
    {
        yield return new WaitForSeconds(OpeningSeconds);
        GameManager.Instance?.OnDeathSequenceComplete();
        m_bIsOpeningComplete = true;
        m_Card?.SetActive(true);
    }
}

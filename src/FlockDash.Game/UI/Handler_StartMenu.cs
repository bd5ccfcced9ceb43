using FlockDash.Game.Core;

namespace FlockDash.Game.UI;

/// <summary>
/// The run's minimal form of the start menu: a card with a Play button; the button or Enter (the
/// "Submit" button) plays, which removes the menu and begins the start sequence. The start menu
/// issue replaces it with its buttons and fade.
/// </summary>
public sealed class Handler_StartMenu : Behaviour
{
    private bool m_bStartGame;

    protected override void Awake() => MenuPrompt.Build(SceneObject, "Flock Dash", "Click Play or press Enter", "Play", PlayButtonFunctionality);

    protected override void Update()
    {
        if (FlockDash.Engine.Input.GetButtonDown("Submit")) PlayButtonFunctionality();
    }

    public void PlayButtonFunctionality()
    {
        if (m_bStartGame) return;
        m_bStartGame = true;
        GUIManager.Instance?.RemoveMenu(GUIManager.Menus.start);
        GameManager.Instance?.BeginStartSequence();
    }
}

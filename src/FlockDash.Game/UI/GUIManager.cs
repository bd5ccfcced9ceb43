using FlockDash.Game.Core;

namespace FlockDash.Game.UI;

/// <summary>
/// The run's minimal form of the menu manager: it keeps which menus are loaded and shown, and for
/// the start, in-game and game-over menus creates an object with the menu's handler. No canvas or
/// corner buttons yet; the menus issue replaces it with the menu templates.
/// </summary>
public sealed class GUIManager : SceneSingleton<GUIManager>
{
    public enum Menus
    {
        corner = 0,
        start = 1,
        ingame = 2,
        extralife = 3,
        gameover = 4,
        help = 5,
        trailer = 6,
        parentgate = 7,
    }

    private readonly List<Menus> m_loadedMenus = new();
    private readonly Dictionary<Menus, SceneObject> m_MenuObjects = new();
    private readonly HashSet<Menus> m_ShownMenus = new();

    public Handler_StartMenu? handlerStart;
    public Handler_IngameMenu? handlerInGame;
    public Handler_GameOverMenu? handlerGameOver;

    public Handler_StartMenu? HandlerStart => handlerStart;
    public Handler_IngameMenu? HandlerInGame => handlerInGame;
    public Handler_GameOverMenu? HandlerGameOver => handlerGameOver;

    public bool IsLoaded(Menus m) => m_loadedMenus.Contains(m);

    public bool IsShown(Menus m) => m_ShownMenus.Contains(m);

    public void LoadInMenu(Menus m)
    {
        if (m_loadedMenus.Contains(m)) return;
        m_loadedMenus.Add(m);
        var menu = new SceneObject("Menu_" + m);
        menu.SetActive(false);
        m_MenuObjects[m] = menu;
        switch (m)
        {
            case Menus.start: handlerStart = menu.AddComponent<Handler_StartMenu>(); break;
            case Menus.ingame: handlerInGame = menu.AddComponent<Handler_IngameMenu>(); break;
            case Menus.gameover: handlerGameOver = menu.AddComponent<Handler_GameOverMenu>(); break;
        }
    }

    public void RemoveMenu(Menus m)
    {
        if (!m_loadedMenus.Remove(m)) return;
        m_ShownMenus.Remove(m);
        if (m_MenuObjects.Remove(m, out var menu)) SceneObject.Destroy(menu);
        switch (m)
        {
            case Menus.start: handlerStart = null; break;
            case Menus.ingame: handlerInGame = null; break;
            case Menus.gameover: handlerGameOver = null; break;
        }
    }

    public void ShowMenu(Menus m) => ShowMenu(m, true);

    public void HideMenu(Menus m) => ShowMenu(m, false);

    public void ShowMenu(Menus m, bool bShow)
    {
        if (!m_loadedMenus.Contains(m)) return;
        if (bShow) m_ShownMenus.Add(m);
        else m_ShownMenus.Remove(m);
        if (m_MenuObjects.TryGetValue(m, out var menu)) menu.SetActive(bShow);
    }
}

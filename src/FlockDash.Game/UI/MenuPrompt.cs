namespace FlockDash.Game.UI;

/// <summary>
/// A plain card for the menus' minimal forms: a title, a line of help and one big button, centred
/// on the screen. Enough for a player to see what to do until the real menus with their art,
/// fades and string-table texts replace it.
/// </summary>
public static class MenuPrompt
{
    public static UIButton Build(SceneObject menu, string title, string hint, string buttonLabel, Action onPressed)
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.Transform.SetParent(menu.Transform, keepWorldPosition: false);
        canvasObj.AddComponent<Canvas>().SortingOrder = 10;

        var card = Child(canvasObj, "Card");
        card.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 300f), new Vector2(0f, 60f));
        var back = card.AddComponent<UIImage>();
        back.Color = new Color(1f, 1f, 1f, 0.82f);
        back.RaycastTarget = false;

        Text(card, "Title", title, 64f, new Vector2(0f, -24f), new Vector2(520f, 84f), Color.FromHex("#23304a"));
        Text(card, "Hint", hint, 26f, new Vector2(0f, -110f), new Vector2(520f, 40f), Color.FromHex("#3c4d6b"));

        var buttonObj = Child(card, "Button");
        buttonObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(260f, 84f), new Vector2(0f, 28f), pivot: new Vector2(0.5f, 0f));
        var face = buttonObj.AddComponent<UIImage>();
        face.Color = Color.FromHex("#5fb84a");
        var button = buttonObj.AddComponent<UIButton>();
        button.TargetGraphic = face;
        button.Clicked += onPressed;
        var label = Text(buttonObj, "Label", buttonLabel, 40f, Vector2.Zero, new Vector2(260f, 84f), Color.White);
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorldPosition: false);
        return o;
    }

    private static UIText Text(SceneObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var o = Child(parent, name);
        o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), box, position, pivot: new Vector2(0.5f, 1f));
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.Color = color;
        return t;
    }
}

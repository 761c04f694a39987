using System.Numerics;
using Platform;

namespace Tests.UI;

/// <summary>Builds small interface trees for the tests and scripts the pointer.</summary>
internal static class Ui
{
    public static Canvas NewCanvas(int screenW = 720, int screenH = 1280, float match = 0.5f, int order = 0, string name = "Canvas")
    {
        Screen.SetSize(screenW, screenH);
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = order;
        var s = go.AddComponent<CanvasScaler>();
        s.referenceResolution = new Vector2(720, 1280);
        s.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>A centred-anchor image at a canvas position (canvas units from the centre).</summary>
    public static Image Box(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var go = new GameObject(name, parent);
        var rt = go.AddComponent<RectTransform>();
        rt.Place(new Vector2(0.5f, 0.5f), size, pos);
        return go.AddComponent<Image>();
    }

    public static Probe Button(Transform parent, string name, Vector2 pos, Vector2 size)
    {
        var img = Box(parent, name, pos, size);
        return img.gameObject.AddComponent<Probe>();
    }

    /// <summary>Screen pixel of a canvas-unit position on a 720x1280 canvas at scale 1.</summary>
    public static Vector2 Px(float x, float y) => new(360 + x, 640 + y);

    public static void Down(Vector2 p) { Input.SetPointer(true, p); Engine.Step(1f / 60f); }
    public static void Move(Vector2 p) { Input.SetPointer(true, p); Engine.Step(1f / 60f); }
    public static void Up(Vector2 p) { Input.SetPointer(false, p); Engine.Step(1f / 60f); }
}

/// <summary>Records the pointer events it receives.</summary>
internal sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public int downs, ups, clicks;
    public void OnPointerDown(PointerEventData e) => downs++;
    public void OnPointerUp(PointerEventData e) => ups++;
    public void OnPointerClick(PointerEventData e) => clicks++;
    public string Counts => $"{downs}/{ups}/{clicks}";
}

namespace Platform;

// Until the navigation library lands.
internal static class NavigationSync
{
    public static void AfterStep(Scene s) { }
}

public sealed class NavWorldSlot { public void Step(float dt) { } }

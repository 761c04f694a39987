/*
 * Starts the game, or only its light setup, with chosen configuration, designer values or
 * preferences, then reads the outcome from the scene, the render settings or the hub. Values that
 * must exist before start-up go in through the beforeStart callback or through a content folder
 * with edited settings. The lamp test does without a boot: it resets the engine and calls
 * LightSetup.Apply itself.
 */
using Platform;
using StandardAssets;
using Xunit;
using static GlobalSettings;

namespace Tests.Game;

/// <summary>What the game takes from its configuration, designer values and saved data when it starts.</summary>
public class StartupTests
{
    [Fact]
    public void The_configured_ambient_light_is_applied_at_start_up()
    {
        GameFixture.Boot(beforeStart: static () =>
        {
            Config.LightSettings.ambientLight = new Color(0.2f, 0.3f, 0.4f, 1f);
            Config.LightSettings.ambientMode = AmbientMode.Trilight;
        });
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), RenderSettings.ambientLight);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.ambientMode);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.25f)]
    public void Searching_all_lights_gives_each_the_configured_values(bool search, float expectedStrength)
    {
        Engine.Reset();
        var hidden = new GameObject("lamp").AddComponent<Light>();
        // The lamp is inactive, so only the search over all lights reaches it: without the search
        // it keeps strength 1, with it 0.25.
        hidden.gameObject.SetActive(false);
        Config.LightSettings.searchAllLightsInScene = search;
        Config.LightSettings.shadowStrength = 0.25f;
        LightSetup.Apply();
        Assert.Equal(expectedStrength, hidden.shadowStrength);
    }

    [Fact]
    public void The_start_up_copy_in_the_game_scene_still_sets_its_lights_before_removing_itself()
    {
        GameFixture.Boot(beforeStart: static () =>
        {
            Config.LightSettings.searchAllLightsInScene = true;
            Config.LightSettings.shadowStrength = 0.25f;
        });
        var sun = Engine.FindAll<Light>(true).Single(l => l.gameObject.name == "Sun");
        Assert.Equal(0.25f, sun.shadowStrength);
        Assert.Single(Engine.FindAll<Initialize>(true));
    }

    [Theory]
    [InlineData(9)]
    [InlineData(0)]
    public void The_alert_text_pool_has_the_designer_size(int size)
    {
        // If the shipped settings did not hold exactly this text, Replace would change nothing and
        // both sizes would fail, so the test also depends on the shipped 6.
        var dir = GameFixture.ContentWithSettings(t => t.Replace("\"alertTextPool\": 6", $"\"alertTextPool\": {size}"));
        var hub = GameFixture.Boot(contentDir: dir);
        Assert.Equal(size, hub.enemyTexts.Count);
        Assert.All(hub.enemyTexts, t => Assert.False(t.gameObject.activeSelf));
    }

    [Fact]
    public void The_saved_coin_total_is_read_back_at_start()
    {
        var hub = GameFixture.Boot(beforeStart: () => Preferences.SetInt(MoneyKey, 42));
        Assert.Equal(42, hub.collectedCoin);
        Assert.Equal("42", hub.moneyText.text);
    }
}

/*
 * Loads the gallery scene in a headless host and drives it through UiDriver, which addresses
 * widgets by their path under the canvas. xUnit builds a new instance per test, so each test gets
 * its own host and a freshly loaded gallery, and Dispose releases the host afterwards.
 */
using Haul.Engine;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Desktop.Tests.Headless;

/// <summary>The widget gallery scene built headless: it loads cleanly and its controls work when driven.</summary>
public sealed class GalleryTests : IDisposable
{
    const string G = "GalleryScene/Canvas/Gallery";
    readonly HeadlessHost _host = new(1.0 / 60);
    readonly UiDriver _ui;

    public GalleryTests()
    {
        _ui = new UiDriver(_host);
        GalleryDemo.Load();
        _ui.Frames(2);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void SceneLoadsThroughTheSceneFactoryWithoutErrors()
    {
        Assert.NotNull(_ui.Find(G));
        Assert.NotNull(EventSystem.current);
        Assert.DoesNotContain(_host.Logs.Lines, l => l.Message.StartsWith("[Template]") || l.Level == LogLevel.Error);
    }

    [Fact]
    public void ControlsWorkWhenDriven()
    {
        _ui.Click(G + "/Buttons/Ok");
        _ui.Click(G + "/Buttons/Off");
        var badge = (RectTransform)_ui.Get(G + "/Title/Badge").transform;
        float narrow = badge.rect.width;
        // One Ok click came before the width was measured, so nine more make ten; the Off click
        // must not count.
        for (int i = 0; i < 9; i++) _ui.Click(G + "/Buttons/Ok");
        Assert.Equal("点击 10 次", _ui.Get<Label>(G + "/Title/Badge/Clicks").text);
        Assert.True(badge.rect.width > narrow, "the badge grows with its text");

        _ui.Click(G + "/Toggles/Tabs/Tab3");
        Assert.Equal((false, true), (_ui.Get<Toggle>(G + "/Toggles/Tabs/Tab1").isOn, _ui.Get<Toggle>(G + "/Toggles/Tabs/Tab3").isOn));

        var track = (RectTransform)_ui.Get(G + "/Controls/Slider/HandleArea").transform;
        var bounds = UIUtility.ScreenBounds(track);
        // Clicking a quarter of the way along the track must set the value to 0.25, and the label
        // and the ring's fill must follow it.
        _ui.Click(new Vector2(bounds.xMin + bounds.width * 0.25f, bounds.center.y));
        Assert.Equal(0.25f, _ui.Get<Slider>(G + "/Controls/Slider").value, 2);
        Assert.Equal("25%", _ui.Get<Label>(G + "/Controls/SliderValue").text);
        Assert.Equal(0.25f, _ui.Get<Image>(G + "/Images/Ring/Fill").fillAmount, 2);

        var list = _ui.Get<VirtualList>(G + "/Lists/Rows");
        Assert.Equal(1000, list.count);
        var view = _ui.CenterOf(G + "/Lists/Rows");
        _ui.Drag(view, view + new Vector2(0, 400), 8);
        _ui.Advance(2);
        Assert.True(list.firstVisibleIndex > 3);
        var first = list.visibleRows[0];
        // Index counts from 0 and the label from 1, so the row with index 4 reads 第 5 件藏品.
        Assert.Equal($"第 {first.Index + 1} 件藏品", first.Row.GetComponentInChildren<Label>()!.text);
        // At most 8 row objects may serve the 1000 items, so a list that made one object per item
        // would fail.
        Assert.InRange(list.rowObjectCount, 1, 8);
    }
}

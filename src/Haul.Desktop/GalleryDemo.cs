/*
 * Fills two virtual lists with generated rows and echoes a slider and a button in other widgets.
 * Load registers this assembly's types, then builds the scene from a template that names this
 * component. Start attaches the handlers and skips a control whose field is null.
 */
using System.Globalization;
using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.UI;

namespace Haul.Desktop;

/// <summary>Wires the widget gallery ("--scene Gallery"): fills its lists and shows what its controls do.</summary>
public sealed class GalleryDemo : Behaviour
{
    public const string SceneName = "Gallery";

    /// <summary>Loads the gallery scene (Scenes/GalleryScene.xml), whose template names this component.</summary>
    public static Scene Load()
    {
        TemplateTypes.Register(typeof(GalleryDemo).Assembly);
        return TemplateSceneFactory.Load("GalleryScene");
    }

    public VirtualList? list;
    public VirtualList? strip;
    public Slider? slider;
    public Label? sliderValue;
    public Image? sliderMirror;
    public Button? button;
    public Label? clicks;
    public int rows = 1000;

    static readonly CultureInfo Zh = CultureInfo.GetCultureInfo("zh-CN");
    readonly string[] _numbers = new string[64];
    int _clicks;

    /// <summary>
    /// Texts for 0 to 63 are made on first use and kept, which covers the strip's labels 1 to 60; a
    /// slider at 70% gets a new string per call.
    /// </summary>
    string Number(int i) => i < _numbers.Length ? _numbers[i] ??= i.ToString(Zh) : i.ToString(Zh);

    protected override void Start()
    {
        if (list != null)
        {
            list.onBind = (i, row) =>
            {
                var labels = row.GetComponentsInChildren<Label>(true);
                if (labels.Length > 0) labels[0].text = $"第 {i + 1} 件藏品";
                // A repeatable price from 100 to 9,099: index 1 gives 7,919 + 100 = 8,019, index 2
                // gives 15,838 % 9,000 + 100 = 6,938.
                if (labels.Length > 1) labels[1].text = ((i * 7919 % 9000) + 100).ToString("N0", Zh) + " 金币";
            };
            list.Refill(rows);
        }
        if (strip != null)
        {
            strip.onBind = (i, cell) =>
            {
                var label = cell.GetComponentInChildren<Label>(true);
                if (label != null) label.text = Number(i + 1);
            };
            strip.Refill(60);
        }
        if (slider != null)
        {
            slider.onValueChanged.AddListener(ShowSlider);
            // Shows the starting value, which no change event has reported to the new listener.
            ShowSlider(slider.value);
        }
        button?.onClick.AddListener(() =>
        {
            _clicks++;
            if (clicks != null) clicks.text = $"点击 {_clicks} 次";
        });
    }

    void ShowSlider(float v)
    {
        if (sliderValue != null) sliderValue.text = Number((int)MathF.Round(v * 100)) + "%";
        if (sliderMirror != null) sliderMirror.fillAmount = v;
    }
}

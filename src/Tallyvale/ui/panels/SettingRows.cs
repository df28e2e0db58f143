using System.Numerics;
using Tallyvale.Engine;
using Tallyvale.Engine.UI;
using Tallyvale.Widgets;
using Tallyvale.World;

using static Tallyvale.UI.UIManager;
using static Tallyvale.UI.UIParts;

namespace Tallyvale.UI.Panels;

/// <summary>
/// Rows of a settings card, stacked from the top: a name on the left and its control on the right (a level with
/// − and +, a switch, a choice that steps on, or a button). Every control is a plain button, so the pointer, the
/// keys and the pad all work it; <see cref="Refresh"/> shows the stored values again.
/// </summary>
internal sealed class SettingRows
{
    public const float RowHeight = 104f;
    private const float ControlX = 215f, ControlW = 400f, ControlH = 88f, LabelX = -215f, LabelW = 420f;
    private static readonly Color Off = new(0.78f, 0.8f, 0.9f, 1f);
    private readonly RectTransform card;
    private readonly List<Action> refreshers = new();
    private float y;

    public SettingRows(RectTransform card, float top)
    {
        this.card = card;
        y = top;
    }

    /// <summary>Where the next row goes (its centre, from the card's top).</summary>
    public float NextY => y;

    public void Refresh()
    {
        foreach (var r in refreshers) r();
    }

    private Text Name(string text, string name)
    {
        var label = UIFactory.Label(card, text, 40, Palette.UiDark, Top, new Vector2(LabelX, y), new Vector2(LabelW, ControlH),
            TextAnchor.MiddleLeft);
        label.SceneObject.Name = name + "Label";
        FitOneLine(label, 26);
        return label;
    }

    /// <summary>A level 0..1 in steps of a tenth: − and + around a bar with the percentage.</summary>
    public (Button Down, Button Up, Text Value) Level(string name, string text, Func<float> get, Action<float> set)
    {
        Name(text, name);
        Text? value = null;
        Image? fill = null;
        void Show()
        {
            float v = get();
            if (value is not null) value.Value = NumberText.Of((int)MathF.Round(v * 100f)) + " %";
            if (fill is not null) fill.FillAmount = v;
        }
        void Step(int by)
        {
            float v = MathF.Round(get() * 10f) / 10f + by * 0.1f;
            set(Math.Clamp(v, 0f, 1f));
            Show();
        }
        var down = UIFactory.Button(card, "−", Palette.UiBlue, Color.White, 56, Top, new Vector2(ControlX - ControlW / 2f + 44f, y),
            new Vector2(88f, ControlH), () => Step(-1));
        down.SceneObject.Name = name + "Down";
        var up = UIFactory.Button(card, "+", Palette.UiBlue, Color.White, 56, Top, new Vector2(ControlX + ControlW / 2f - 44f, y),
            new Vector2(88f, ControlH), () => Step(1));
        up.SceneObject.Name = name + "Up";
        var bar = UIFactory.Panel(card, new Color(0.86f, 0.88f, 0.96f, 1f), Top, new Vector2(ControlX, y), new Vector2(ControlW - 200f, 60f), shadow: false);
        bar.RaycastTarget = false;
        fill = UIFactory.Image(bar.Transform, Palette.UiGreen, SpriteFactory.Rounded, name + "Fill");
        UILayout.Stretch(fill.RectTransform);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        value = UIFactory.Label(bar.Transform, "", 34, Palette.UiDark, TextAnchor.MiddleCenter, FontStyle.Bold);
        UILayout.Stretch(value.RectTransform);
        value.SceneObject.Name = name + "Value";
        refreshers.Add(Show);
        Show();
        y -= RowHeight;
        return (down, up, value);
    }

    /// <summary>An on/off switch.</summary>
    public Button Switch(string name, string text, Func<bool> get, Action<bool> set)
    {
        Name(text, name);
        Button? b = null;
        void Show()
        {
            if (b is null) return;
            bool on = get();
            var label = UIFactory.ButtonLabel(b);
            if (label is not null) label.Value = Loc.T(on ? "settings.on" : "settings.off");
            if (b.TargetGraphic is Image img && !UISkins.Skin(img, on ? Palette.UiGreen : Off)) img.Color = on ? Palette.UiGreen : Off;
        }
        b = UIFactory.Button(card, "", Palette.UiGreen, Color.White, 40, Top, new Vector2(ControlX, y), new Vector2(ControlW, ControlH),
            () => { set(!get()); Show(); });
        b.SceneObject.Name = name;
        refreshers.Add(Show);
        Show();
        y -= RowHeight;
        return b;
    }

    /// <summary>A choice among a few: the button shows the current one and steps to the next.</summary>
    public Button Choice(string name, string text, Func<string> current, Action next)
    {
        Name(text, name);
        Button? b = null;
        void Show()
        {
            var label = b is null ? null : UIFactory.ButtonLabel(b);
            if (label is not null) label.Value = current();
        }
        b = UIFactory.Button(card, "", Palette.UiPurple, Color.White, 38, Top, new Vector2(ControlX, y), new Vector2(ControlW, ControlH),
            () => { next(); Show(); });
        b.SceneObject.Name = name;
        FitLabel(b, 24);
        refreshers.Add(Show);
        Show();
        y -= RowHeight;
        return b;
    }

    /// <summary>A row that opens something: the button names what it does, or what is set now.</summary>
    public Button Open(string name, string text, Func<string> caption, Action open)
    {
        Name(text, name);
        Button? b = null;
        void Show()
        {
            var label = b is null ? null : UIFactory.ButtonLabel(b);
            if (label is not null) label.Value = caption();
        }
        b = UIFactory.Button(card, "", Palette.UiOrange, Color.White, 36, Top, new Vector2(ControlX, y), new Vector2(ControlW, ControlH), open);
        b.SceneObject.Name = name;
        FitLabel(b, 22);
        refreshers.Add(Show);
        Show();
        y -= RowHeight;
        return b;
    }
}

using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>
/// Short builders for interface objects, so screen code reads as a layout: each makes a child object with a rect
/// placed at an anchor of its parent (pivot on the same point unless given) and the widget on it, in the house style.
/// </summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        Canvas canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A plain rect (a container) under <paramref name="parent"/>.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UiRect>().Place(anchor, offset, size, pivot);
        return o;
    }

    /// <summary>A rect filling its parent minus margins.</summary>
    public static SceneObject Filling(SceneObject parent, string name, float margin = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UiRect>().Fill(margin, margin, margin, margin);
        return o;
    }

    public static UiImage Panel(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color? color = null, float radius = UiTheme.CornerRadius)
    {
        UiImage image = Node(parent, name, anchor, offset, size).AddComponent<UiImage>();
        image.Color = color ?? UiTheme.Panel;
        image.CornerRadius = radius;
        image.BorderColor = UiTheme.Border;
        image.BorderWidth = color is null ? 1f : 0f;
        return image;
    }

    public static Label Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = UiTheme.BodySize, TextAlign align = TextAlign.Left, Color? color = null)
    {
        Label label = Node(parent, name, anchor, offset, size).AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        label.Color = color ?? UiTheme.Text;
        return label;
    }

    /// <summary>A label filling its parent (a caption).</summary>
    public static Label Caption(SceneObject parent, string text, float fontSize = UiTheme.BodySize, TextAlign align = TextAlign.Center, float left = 0f)
    {
        var o = new SceneObject("Caption");
        o.Transform.SetParent(parent.Transform, false);
        o.AddComponent<UiRect>().Fill(left, 0, 0, 0);
        Label label = o.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Align = align;
        return label;
    }

    public static UiImage Icon(SceneObject parent, string name, UiIcon icon, Vector2 anchor, Vector2 offset, float size, Color color)
    {
        UiImage image = Node(parent, name, anchor, offset, new Vector2(size)).AddComponent<UiImage>();
        image.Color = Color.Clear;
        image.Icon = icon;
        image.IconColor = color;
        image.IconScale = 1f;
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>A button with a caption; with an icon, the icon sits at the left and the caption beside it.</summary>
    public static Button Button(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        UiStyle? style = null, UiIcon icon = UiIcon.None, float fontSize = UiTheme.BodySize)
    {
        SceneObject o = Node(parent, name, anchor, offset, size);
        Button button = o.AddComponent<Button>();
        if (style is not null) button.Style = style;
        button.Icon = icon;
        if (icon != UiIcon.None)
        {
            button.IconAt = size.Y * 0.5f / size.X + 0.02f;
            Caption(o, text, fontSize, TextAlign.Left, size.Y * 0.95f);
        }
        else Caption(o, text, fontSize);
        return button;
    }

    public static Slider Slider(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, float min, float max, float value)
    {
        Slider slider = Node(parent, name, anchor, offset, size).AddComponent<Slider>();
        slider.SetRange(min, max, value);
        return slider;
    }

    /// <summary>A toggle whose rect spans the switch (or box) and its caption, so clicking the words flips it too.</summary>
    public static Toggle Toggle(SceneObject parent, string name, string text, ToggleLook look, Vector2 anchor, Vector2 offset, Vector2 size, ToggleGroup? group = null)
    {
        SceneObject o = Node(parent, name, anchor, offset, size);
        Toggle toggle = o.AddComponent<Toggle>();
        toggle.Look = look;
        toggle.Group = group;
        if (look == ToggleLook.Choice) Caption(o, text, UiTheme.BodySize - 2f);
        else Caption(o, text, UiTheme.BodySize, TextAlign.Left, look == ToggleLook.Switch ? size.Y * 1.9f + 14f : size.Y + 14f);
        return toggle;
    }

    public static InputField Input(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, string placeholder = "")
    {
        InputField field = Node(parent, name, anchor, offset, size).AddComponent<InputField>();
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>A vertical scroll list and its stacking content object (add rows to <paramref name="content"/>).</summary>
    public static ScrollList Scroll(SceneObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, out SceneObject content, float spacing = 8f)
    {
        ScrollList list = Node(parent, name, anchor, offset, size).AddComponent<ScrollList>();
        content = new SceneObject("Content");
        content.Transform.SetParent(list.Object.Transform, false);
        content.AddComponent<UiRect>();
        content.AddComponent<UiStack>().Spacing = spacing;
        return list;
    }
}

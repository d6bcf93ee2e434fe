using System.Numerics;
using Tandem.Engine.Drawing;
using Tandem.Engine.Input;

namespace Tandem.Engine.UI;

/// <summary>One line of editable text: a click focuses it, typed characters append, Backspace deletes the last
/// character (held, it repeats as a keyboard does), Enter or Escape (or a click elsewhere) ends editing. While it
/// has the keyboard, text longer than the field scrolls so that the caret at its end stays in view; without it,
/// long text ends in an ellipsis.</summary>
public sealed class TextField : UiElement
{
    /// <summary>How long Backspace is held before it repeats, and then the time between two deletions.</summary>
    public const double RepeatDelay = 0.5, RepeatInterval = 1.0 / 30.0;

    private readonly TextFit.Fitter _fitter = new();
    private double _nextRepeat = double.MaxValue;

    /// <summary>Raised when the text changes.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised when editing ends.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>The text.</summary>
    public string Text { get; set; } = string.Empty;

    /// <summary>Shown greyed while the text is empty.</summary>
    public string Placeholder { get; set; } = string.Empty;

    /// <summary>Font size in reference pixels.</summary>
    public float FontSize { get; set; } = 24f;

    /// <summary>Longest allowed text (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Whether it has the keyboard.</summary>
    public bool IsFocused { get; private set; }

    /// <inheritdoc />
    public override bool RaycastTarget => true;

    /// <summary>Gives it the keyboard.</summary>
    public void Focus()
    {
        var ui = World.Ui;
        if (ui.Focused is not null && ui.Focused != this)
        {
            ui.Focused.Unfocus();
        }
        ui.Focused = this;
        IsFocused = true;
    }

    /// <summary>Takes the keyboard away and raises <see cref="OnEndEdit"/>.</summary>
    public void Unfocus()
    {
        if (!IsFocused)
        {
            return;
        }
        IsFocused = false;
        _nextRepeat = double.MaxValue;
        if (World.Ui.Focused == this)
        {
            World.Ui.Focused = null;
        }
        OnEndEdit?.Invoke(Text);
    }

    /// <inheritdoc />
    protected internal override void OnPointerDown(Vector2 position, RectangleF rect) => Focus();

    /// <inheritdoc />
    protected override void Update()
    {
        if (!IsFocused)
        {
            return;
        }
        var changed = false;
        foreach (var c in Input.State.TypedCharacters)
        {
            if (!char.IsControl(c) && (CharacterLimit <= 0 || Text.Length < CharacterLimit))
            {
                Text += c;
                changed = true;
            }
        }
        var deletions = Deletions();
        for (var i = 0; i < deletions && Text.Length > 0; i++)
        {
            // a whole character: half of a pair would leave text that no file or font can hold
            System.Text.Rune.DecodeLastFromUtf16(Text, out _, out var length);
            Text = Text[..^Math.Max(1, length)];
            changed = true;
        }
        if (changed)
        {
            OnValueChanged?.Invoke(Text);
        }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape))
        {
            Unfocus();
        }
    }

    // one for the press, then one per interval once it has been held past the delay
    private int Deletions()
    {
        var now = Time.UnscaledTime;
        if (Input.GetKeyDown(Key.Backspace))
        {
            _nextRepeat = now + RepeatDelay;
            return 1;
        }
        if (!Input.GetKey(Key.Backspace))
        {
            _nextRepeat = double.MaxValue;
            return 0;
        }
        var count = 0;
        while (now >= _nextRepeat)
        {
            _nextRepeat += RepeatInterval;
            count++;
        }
        return count;
    }

    /// <inheritdoc />
    protected internal override void DrawSelf(RenderContext context, RectangleF rect, float scale)
    {
        var renderer = context.Renderer;
        renderer.DrawRect(rect, new Color(0.95f, 0.95f, 0.95f), 0.2f);
        if (IsFocused)
        {
            renderer.DrawRectLines(rect, 2f * scale, new Color(0.3f, 0.6f, 1f));
        }
        var padding = 8f * scale;
        var inner = new RectangleF(rect.X + padding, rect.Y, Math.Max(0f, rect.Width - 2 * padding), rect.Height);
        var size = TextFit.PixelSize(FontSize, scale);
        var empty = Text.Length == 0;
        var color = empty ? new Color(0.5f, 0.5f, 0.5f) : Color.Black;
        var text = empty ? Placeholder : Text;
        if (!IsFocused || empty)
        {
            text = _fitter.Shorten(renderer, text, size, inner.Width);
        }
        var measured = renderer.MeasureText(text, size);
        var y = rect.Y + (rect.Height - measured.Y) / 2;
        if (!IsFocused)
        {
            renderer.DrawText(text, new Vector2(inner.X, y), size, color);
            return;
        }
        // the caret sits after the last character; scroll the text left far enough to keep it inside
        var caretWidth = Math.Max(1f, 2f * scale);
        var textWidth = empty ? 0f : measured.X;
        var scroll = Math.Max(0f, textWidth + caretWidth - inner.Width);
        context.PushClip(inner);
        renderer.DrawText(text, new Vector2(inner.X - scroll, y), size, color);
        var caretHeight = Math.Min(rect.Height - padding, size * 1.2f);
        renderer.DrawRect(new RectangleF(inner.X - scroll + textWidth, rect.Y + (rect.Height - caretHeight) / 2,
            caretWidth, caretHeight), new Color(0.2f, 0.45f, 0.9f));
        context.PopClip();
    }
}

using System.Globalization;
using Platform.UI;

namespace Content.Screens;

/// <summary>
/// The line under the nickname field: how many characters are left, and for a moment, when a typed character is
/// refused, why (the font cannot draw it, or the field is full), with a shake of the field. Runs on the unscaled
/// clock: the settings open over the pause too, where game time stands still.
/// </summary>
public sealed class NicknameHints : Component
{
    public const float MessageSeconds = 2.5f;
    public const float ShakeSeconds = 0.35f;
    public const string NotInFont = "That character cannot be shown";

    /// <summary>How far the field swings each way at the start of a shake (reference units).</summary>
    private const float ShakeReach = 18f;

    private static readonly Color Calm = ScreenStyle.Ink.WithAlpha(0.65f);

    public UiTextInput field = null!;

    public TextLabel hint = null!;

    [NotCloned]
    private float _messageLeft;

    [NotCloned]
    private float _shakeLeft;

    [NotCloned]
    private Vector2 _rest;

    [NotCloned]
    private Action<string>? _onChanged;

    [NotCloned]
    private Action<int, TextRefusal>? _onRefused;

    /// <summary>The line for <paramref name="left"/> characters left.</summary>
    public static string LeftText(int left) => left switch
    {
        0 => "No characters left",
        1 => "1 character left",
        _ => left.ToString(CultureInfo.InvariantCulture) + " characters left",
    };

    /// <summary>The line for a field that is full.</summary>
    public static string FullText(int limit) => "No room left: " + limit.ToString(CultureInfo.InvariantCulture) + " characters at most";

    protected override void OnActivate()
    {
        // A change after a refusal is the player's answer to it: the count comes back.
        _onChanged ??= _ => ShowLeft();
        _onRefused ??= OnRefused;
        field.ValueChanged += _onChanged;
        field.Refused += _onRefused;
        _rest = Rect.AnchoredPosition;
        _messageLeft = 0f;
        ShowLeft();
    }

    protected override void OnDeactivate()
    {
        field.ValueChanged -= _onChanged;
        field.Refused -= _onRefused;
        StopShake();
    }

    protected override void OnFrame()
    {
        var delta = Engine.Time.UnscaledDelta;
        if (_messageLeft > 0f)
        {
            _messageLeft -= delta;
            if (_messageLeft <= 0f)
            {
                ShowLeft();
            }
        }

        if (_shakeLeft > 0f)
        {
            _shakeLeft -= delta;
            if (_shakeLeft <= 0f)
            {
                StopShake();
                return;
            }

            var share = _shakeLeft / ShakeSeconds;
            Rect.AnchoredPosition = _rest + new Vector2(ShakeReach * share * MathF.Sin((1f - share) * 9f * MathF.PI), 0f);
        }
    }

    private UiRect Rect => this.field.GetComponent<UiRect>()!;

    private void OnRefused(int codePoint, TextRefusal reason)
    {
        hint.Text = reason == TextRefusal.Full ? FullText(field.CharacterLimit) : NotInFont;
        hint.Color = ScreenStyle.Berry;
        _messageLeft = MessageSeconds;
        if (_shakeLeft <= 0f)
        {
            _rest = Rect.AnchoredPosition;
        }

        _shakeLeft = ShakeSeconds;
    }

    private void ShowLeft()
    {
        _messageLeft = 0f;
        hint.Color = Calm;
        hint.Text = field.CharacterLimit > 0 ? LeftText(field.CharactersLeft) : string.Empty;
    }

    private void StopShake()
    {
        if (_shakeLeft > 0f || Rect.AnchoredPosition != _rest)
        {
            Rect.AnchoredPosition = _rest;
        }

        _shakeLeft = 0f;
    }
}

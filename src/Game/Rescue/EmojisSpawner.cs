using Platform.Tweening;
using Platform.UI;

/// <summary>
/// The bubble over a person or the climber: shows a short text ("Help!") or an emoji of a mood. A bubble that is not
/// static clears itself <see cref="lifetime"/> seconds after it was last filled; a static one is filled before its
/// first frame and stays.
/// </summary>
public class EmojisSpawner : Component
{
    public UiImage _emojiImage = null!;

    public TextLabel _text = null!;

    public bool isStatic;

    public Enums.EmojiCategories staticEmojiCategory;

    public string staticText = string.Empty;

    public float lifetime = 1f;

    /// <summary>The clearing started by the last filling, if any.</summary>
    private Routine _pendingClear;
    private Action? _clearSpawner;

    // The tweens' follow-ups, made once: a lambda or method group handed on is a new delegate each time.
    private Action? _fadeEmojiIn;
    private Action? _hopEmojiDown;
    private Action? _shrinkText;

    // Made while the level loads, not at a person's first bubble in play.
    protected override void OnCreate()
    {
        _clearSpawner = ClearSpawner;
        _fadeEmojiIn = FadeEmojiIn;
        _hopEmojiDown = HopEmojiDown;
        _shrinkText = ShrinkText;
        if (_text.IsAlive())
        {
            _text.Reserve(16);
        }
    }

    protected override void OnFirstFrame()
    {
        if (!isStatic)
        {
            return;
        }

        if (!string.IsNullOrEmpty(staticText))
        {
            SetText(staticText);
        }
        else
        {
            SetEmoji(staticEmojiCategory);
        }
    }

    public void SetText(string textToSpawn)
    {
        StopPendingClear();
        if (_emojiImage.IsAlive())
        {
            _emojiImage.SceneObject.SetActive(false);
            _emojiImage.Picture = null;
        }

        if (_text.IsAlive())
        {
            _text.SceneObject.SetActive(true);
            _text.Text = textToSpawn;
            AnimateText();
        }

        Clear();
    }

    public void SetEmoji(Enums.EmojiCategories emojiToSpawn)
    {
        StopPendingClear();
        if (_text.IsAlive())
        {
            _text.SceneObject.SetActive(false);
            _text.Text = string.Empty;
        }

        if (_emojiImage.IsAlive())
        {
            _emojiImage.SceneObject.SetActive(true);
            _emojiImage.Picture = EmojisSpawnerHelper.instance?.GetRandomEmojiFromCategory(emojiToSpawn);
            AnimateEmoji();
        }

        Clear();
    }

    /// <summary>Hides and empties the bubble at once; nothing when its image or label is missing.</summary>
    public void ClearSpawner()
    {
        if (!_emojiImage.IsAlive() || !_text.IsAlive())
        {
            return;
        }

        _emojiImage.SceneObject.SetActive(false);
        _text.SceneObject.SetActive(false);
        _emojiImage.Picture = null;
        _text.Text = string.Empty;
    }

    /// <summary>Pops the emoji in: hidden while it fades out, then shown fading in, with a hop up and back.</summary>
    private void AnimateEmoji()
    {
        var image = _emojiImage;
        image.SceneObject.SetActive(false);
        image.TweenAlpha(0f, 0.1f).OnComplete(_fadeEmojiIn ??= FadeEmojiIn);

        // Relative moves, so overlapping hops still end where the image started.
        image.Transform.TweenMoveBy(new Vector3(0f, 0.5f, 0f), 0.1f).OnComplete(_hopEmojiDown ??= HopEmojiDown);
    }

    private void FadeEmojiIn()
    {
        _emojiImage.SceneObject.SetActive(true);
        _emojiImage.TweenAlpha(1f, 0.8f);
    }

    private void HopEmojiDown() => _emojiImage.Transform.TweenMoveBy(new Vector3(0f, -0.5f, 0f), 0.8f);

    /// <summary>Grows the label from nothing to 1.3 times its size, then shrinks it back to nothing.</summary>
    private void AnimateText()
    {
        var labelTransform = _text.Transform;
        labelTransform.LocalScale = Vector3.Zero;
        labelTransform.SceneObject.SetActive(true);
        labelTransform.TweenScale(new Vector3(1.3f, 1.3f, 1.3f), 0.75f).OnComplete(_shrinkText ??= ShrinkText);
    }

    private void ShrinkText() => _text.Transform.TweenScale(Vector3.Zero, 0.75f);

    /// <summary>Schedules the clearing of a non-static bubble.</summary>
    private void Clear()
    {
        if (isStatic)
        {
            return;
        }

        _pendingClear = RunAfter(lifetime, _clearSpawner ??= ClearSpawner);
    }

    private void StopPendingClear()
    {
        StopRoutine(_pendingClear);
        _pendingClear = Routine.None;
    }
}

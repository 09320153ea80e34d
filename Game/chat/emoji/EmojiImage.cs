using System.Collections;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI.Events;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Game.chat.emoji;

/// <summary>
/// The image of one emoji over a text: it plays the emoji's frames in a loop at <see cref="framesPerSecond"/>
/// (one routine at most), and calls its click listeners when the player taps it with the primary button.
/// </summary>
public sealed class EmojiImage : Behaviour, IPointerClickHandler
{
    static Texture? alphaTexture;

    public float framesPerSecond = 10;
    public bool synchroPlay;
    public bool autoPlay = true;

    int curFrame;
    bool isPlaying = true;
    HashSet<Action<EmojiImage>> OnClickEvent = [];
    Image? image;
    List<Sprite> _sprites = [];
    Emoji? _emoji;
    Routine? playing;

    protected override void OnCreate() => image = GetBehaviour<Image>();

    protected override void OnEnabled()
    {
        if (isPlaying) IsPlaying = true;
    }

    protected override void OnDestroyed() => IsPlaying = false;

    // A copy has listeners and a loop of its own.
    protected override void OnCloned(Behaviour original)
    {
        OnClickEvent = [];
        playing = null;
    }

    public Emoji? emoji
    {
        get => _emoji;
        set
        {
            _emoji = value;
            if (value != null)
            {
                _sprites = value.sprites;
                LoadSprites();
            }
            Owner.SetActive(value != null);
        }
    }

    public List<Sprite> sprites
    {
        get => _sprites;
        set
        {
            _sprites = value ?? [];
            LoadSprites();
        }
    }

    public RectTransform rectTransform => (RectTransform)Transform;

    /// <summary>The frame shown; a frame past the last wraps to the first.</summary>
    public int CurFrame
    {
        get => Math.Clamp(curFrame, 0, _sprites.Count);
        set
        {
            var v = Math.Clamp(value, 0, _sprites.Count);
            curFrame = v == _sprites.Count ? 0 : v;
        }
    }

    public bool IsPlaying
    {
        get => isPlaying;
        set
        {
            isPlaying = value;
            if (!value || _sprites.Count == 0 || image == null) return;
            if (_sprites.Count == 1)
            {
                Show(0);
                return;
            }
            if (playing != null) StopRoutine(playing);
            playing = Owner.ActiveInHierarchy ? StartRoutine(Play()) : null;
        }
    }

    /// <summary>The picture the image shows, or the shared transparent pixel.</summary>
    public Texture mainTexture => image?.Sprite?.Texture ?? AlphaTexture;

    /// <summary>One transparent pixel, made on first use and shared.</summary>
    public static Texture AlphaTexture
    {
        get
        {
            if (alphaTexture != null) return alphaTexture;
            var t = new Texture(1, 1, name: "emoji.alpha");
            t.SetPixel(0, 0, Color.Clear);
            t.MarkChanged();
            return alphaTexture = t;
        }
    }

    public void LoadSprites()
    {
        if (_sprites.Count > 0 && synchroPlay) CurFrame = Random.Shared.Next(_sprites.Count);
        IsPlaying = true;
    }

    /// <summary>Stops the loop on <paramref name="frame"/>.</summary>
    public void GotoAndStop(int frame)
    {
        if (frame < 0 || frame >= _sprites.Count || image == null) return;
        IsPlaying = false;
        if (playing != null) StopRoutine(playing);
        playing = null;
        curFrame = frame;
        Show(frame);
    }

    public void AddClickListener(Action<EmojiImage>? act)
    {
        if (act != null) OnClickEvent.Add(act);
    }

    public void RemoveClickListener(Action<EmojiImage>? act)
    {
        if (act != null) OnClickEvent.Remove(act);
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.Button == PointerButton.Left) Press();
    }

    /// <summary>Calls every click listener with this image, while it shows.</summary>
    public void Press()
    {
        if (image is not { IsActiveAndEnabled: true }) return;
        foreach (var listener in OnClickEvent.ToArray()) listener(this);
    }

    /// <summary>Stops, forgets its listeners, leaves its text, hides and is destroyed at once.</summary>
    public void Destroy()
    {
        IsPlaying = false;
        if (playing != null) StopRoutine(playing);
        playing = null;
        OnClickEvent.Clear();
        Owner.SetParent(null);
        Owner.SetActive(false);
        SceneObject.DestroyNow(Owner);
    }

    void Show(int frame)
    {
        if (image != null && frame < _sprites.Count) image.Sprite = _sprites[frame];
    }

    IEnumerator Play()
    {
        while (autoPlay && isPlaying && image != null)
        {
            CurFrame++;
            Show(CurFrame);
            yield return Wait.Seconds(1f / framesPerSecond);
        }
        playing = null;
    }
}

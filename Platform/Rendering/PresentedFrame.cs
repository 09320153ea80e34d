namespace Platform.Rendering;

/// <summary>
/// What the window shows now: a copy of the last frame it presented (quads, clips, background, window size,
/// and the version of every texture drawn). The window builds each frame's draw list as always and presents
/// it only when it differs from this copy, so that a screen where nothing moves costs no drawing at all,
/// while any change (a hover, an animation, a new glyph in an atlas) shows in the frame it happens.
/// </summary>
public sealed class PresentedFrame
{
    readonly List<DrawQuad> quads = [];
    readonly List<int> versions = [];
    readonly List<RectF> clips = [];
    Color background;
    (int Width, int Height) size = (-1, -1);

    /// <summary>Whether showing <paramref name="list"/> at this window size would change what is on screen.</summary>
    public bool Differs(DrawList list, int width, int height)
    {
        if (size != (width, height) || list.Background != background) return true;
        var next = list.Quads;
        if (next.Count != quads.Count || list.Clips.Count != clips.Count) return true;
        for (var i = 0; i < clips.Count; i++)
            if (list.Clips[i] != clips[i]) return true;
        for (var i = 0; i < quads.Count; i++)
        {
            var q = next[i];
            if (q.Texture.Version != versions[i] || !q.Equals(quads[i])) return true;
        }
        return false;
    }

    /// <summary>Remembers <paramref name="list"/> as the frame on screen.</summary>
    public void Remember(DrawList list, int width, int height)
    {
        size = (width, height);
        background = list.Background;
        quads.Clear();
        versions.Clear();
        foreach (var q in list.Quads)
        {
            quads.Add(q);
            versions.Add(q.Texture.Version);
        }
        clips.Clear();
        clips.AddRange(list.Clips);
    }

    /// <summary>Forgets the frame, so that the next one is presented whatever it shows (after the window was
    /// uncovered, resized or refocused, when what is on screen can no longer be trusted).</summary>
    public void Forget() => size = (-1, -1);
}

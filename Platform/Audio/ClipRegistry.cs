using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Clips by name. A clip can be registered as a recipe that runs on first use, so the game's synthesized sounds
/// cost nothing until they are played. An unknown name is reported once and gives null.
/// </summary>
public sealed class ClipRegistry
{
    readonly object gate = new();
    readonly Dictionary<string, Func<AudioClip>> recipes = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip> made = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public void Register(string name, Func<AudioClip> recipe)
    {
        lock (gate)
        {
            recipes[name] = recipe;
            made.Remove(name);
        }
    }

    public void Register(AudioClip clip)
    {
        lock (gate)
        {
            recipes.Remove(clip.Name);
            made[clip.Name] = clip;
        }
    }

    public bool Contains(string name)
    {
        lock (gate) return made.ContainsKey(name) || recipes.ContainsKey(name);
    }

    public IReadOnlyList<string> Names
    {
        get
        {
            lock (gate) return made.Keys.Concat(recipes.Keys).Distinct().Order(StringComparer.Ordinal).ToList();
        }
    }

    public AudioClip? Get(string name)
    {
        lock (gate)
        {
            if (made.TryGetValue(name, out var clip)) return clip;
            if (recipes.Remove(name, out var recipe))
            {
                clip = recipe();
                made[name] = clip;
                return clip;
            }
            if (reported.Add(name)) Log.Warning($"No sound named \"{name}\".");
            return null;
        }
    }
}

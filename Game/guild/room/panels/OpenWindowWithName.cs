using Game.shell.ui;
using Platform.Engine;

namespace Game.guild.room.panels;

/// <summary>
/// A button's way to a window by the scene path of the object that holds it. The windows it may open are
/// named in <see cref="Openers"/> by their class, each with its opening: a window of any other class opens
/// nothing (no operation is ever looked up by a name that data chose).
/// </summary>
public class OpenWindowWithName : Behaviour
{
    /// <summary>The windows that open this way, by class, with how each opens.</summary>
    public static readonly Dictionary<Type, Action<WindowsBase>> Openers = new()
    {
        [typeof(Game.guild.shop.GuildShopWindow)] = w => ((Game.guild.shop.GuildShopWindow)w).OpenWindow(),
    };

    public string path = "";

    public void OnOpen()
    {
        if (SceneObject.FindByPath(path)?.GetBehaviour<WindowsBase>() is not { } window) return;
        if (Openers.TryGetValue(window.GetType(), out var open)) open(window);
    }
}

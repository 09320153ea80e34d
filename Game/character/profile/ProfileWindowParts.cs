using Game.items;
using Platform.Engine;
using Platform.UI.TextInput;
using Platform.UI.Widgets;

namespace Game.character.profile;

/// <summary>
/// What another player's profile (<see cref="ProfileWindow"/>) fills, as its layout made it: the content panel
/// and the loading panel that takes its place while the record is read (with its line and, after a failed read,
/// its close button); the player's name, level, guild, online line with its lamp, uid, VIP badge and banned
/// mark; the picture; the three attributes, the ten stat lines and the power; the three tabs of nine slots with
/// the detail buttons over them; the four action buttons and the report button; and the report panel.
/// </summary>
public sealed record ProfileWindowParts(
    SceneObject Content,
    SceneObject Loading,
    Text LoadingText,
    Button LoadingClose,
    Text Name,
    Text Level,
    Text Guild,
    Text Online,
    Image OnlineLamp,
    Text Uid,
    Image Vip,
    SceneObject Banned,
    Image Picture,
    Text Str,
    Text Agi,
    Text Int,
    IReadOnlyList<Text> Stats,
    Text Power,
    IReadOnlyList<SceneObject> Tabs,
    IReadOnlyList<SlotObject> ItemCells,
    IReadOnlyList<SlotObject> FashionCells,
    IReadOnlyList<SlotObject> ShowCells,
    IReadOnlyList<ItemDetailsButton> ItemDetails,
    IReadOnlyList<ItemDetailsButton> FashionDetails,
    IReadOnlyList<ItemDetailsButton> ShowDetails,
    Button Chat,
    Button AddFriend,
    Button Unfriend,
    Button Duel,
    Button Report,
    SceneObject ReportPanel,
    InputField ReportText,
    Button ReportSend,
    Button ReportCancel);

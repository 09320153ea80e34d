using Game.player;
using Platform.Core;
using Platform.Data;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;

namespace Game.lobby;

/// <summary>
/// The dresser of a character rig, the one place that puts looks on a figure. Callers fill
/// <see cref="suitDataList"/> with the looks to wear, the one that must win last, set the face and hair and
/// ask for a redress: every part is cleared, every look is applied in list order (a later piece replaces an
/// earlier one on the same part), and bare body parts get the nude look.
/// </summary>
public class CostumeManater : Behaviour
{
    public const string HairRootPath = "Bone/Spine1/Spine2/Neck/Head/Hair_Root";
    public const string DefaultHairColor = "#393939";

    /// <summary>A complete rig has this many body-part slots; another count makes the redress look again.</summary>
    public const int PartCount = 11;

    /// <summary>The scene in which weapons are never drawn.</summary>
    const string NoWeaponScene = "Dungeon_Stone";

    public List<SuitData> suitDataList = [];
    CostumePart[]? list;
    SceneObject? hairRoot;
    SceneObject? hair_object;
    public SuitData? nudeSuit;
    public FaceManager? face;
    public bool isPlayerCostume;
    public PlayerStatus? playerStatus;

    /// <summary>The resource path of a hair style's template.</summary>
    public static string HairTemplatePath(int index) => "Character/Player/Template/Hair Style/Hair" + index;

    /// <summary>The hair object now on the rig, or null.</summary>
    public SceneObject? HairObject => hair_object is { IsAlive: true } h ? h : null;

    protected override void OnCreate()
    {
        hairRoot = Owner.Find(HairRootPath);
        face ??= GetBehaviour<FaceManager>();
        CollectParts();
        TakeStatus();
        if (isPlayerCostume) StartRoutine(RegisterWithInventory());
        else UpdateAll();
    }

    /// <summary>The player's own figure is dressed by the inventory: it waits for the store, registers with it
    /// and dresses from what the player wears.</summary>
    System.Collections.IEnumerator RegisterWithInventory()
    {
        yield return Wait.Until(() => Game.items.CharacterInventory.instance is { IsAlive: true });
        Game.items.CharacterInventory.instance!.costumeManater = this;
        UpdateAll();
    }

    // ---- dressing ----

    public void UpdateAll()
    {
        UpdateCostume();
        UpdateHair();
    }

    public virtual void UpdateCostume()
    {
        if (list is not { Length: PartCount }) CollectParts();
        TakeStatus();
        if (playerStatus != null)
        {
            if (face == null)
            {
                face = GetBehaviour<FaceManager>();
                CollectParts();
            }
            if (face != null) face.faceStyle = playerStatus.face_index;
        }
        foreach (var part in list!)
        {
            foreach (var marker in part.Owner.GetBehavioursInChildren<CostumeSceneObject>(includeInactive: true))
                if (marker.Owner != part.Owner) SceneObject.DestroyNow(marker.Owner);
            if (part.Renderer is { } renderer) renderer.Sprite = null;
            part.isHaveItem = false;
            if (Owner.ActiveInHierarchy)
                foreach (var look in suitDataList)
                    if (ChangeCostume(look, part)) part.isHaveItem = true;
            if (!part.isHaveItem && part.Renderer is { } bare) bare.Sprite = null;
            if (part.bodyPart <= BodyPart.Back_Leg && !part.isHaveItem) ChangeCostume(nudeSuit, part);
        }
    }

    /// <summary>Applies one look's pieces for <paramref name="cp"/>'s body part; true when the look has any.</summary>
    public bool ChangeCostume(SuitData? suitData, CostumePart cp)
    {
        if (suitData == null) return false;
        var dressed = false;
        var noWeapons = Scenes.ActiveSceneName == NoWeaponScene;
        foreach (var piece in suitData.list)
        {
            if (piece.bodyPart != cp.bodyPart) continue;
            dressed = true;
            if (noWeapons && cp.bodyPart is BodyPart.Weapon1 or BodyPart.Weapon2 or BodyPart.Weapon2_In) continue;
            switch (piece.type)
            {
                case ImageType.SpriteMesh:
                    if (cp.MeshRenderer is { } mesh) mesh.Mesh = piece.spriteMesh;
                    break;
                case ImageType.Sprite:
                    if (cp.Renderer is { } renderer) renderer.Sprite = piece.sprite;
                    break;
                case ImageType.SceneObject when piece.sceneObject != null:
                    var copy = SceneObject.Instantiate(piece.sceneObject, cp.Owner);
                    copy.AddBehaviour<CostumeSceneObject>();
                    copy.Transform.LocalPosition = default;
                    copy.Transform.LocalScale = System.Numerics.Vector3.One;
                    SetLayer(copy, cp.Owner.Layer);
                    break;
            }
        }
        return dressed;
    }

    // ---- hair and face ----

    public virtual void UpdateHair()
    {
        if (playerStatus == null)
        {
            Log.Info("Not Have Status");
            return;
        }
        UpdateHairByIndex(playerStatus.hair_index);
    }

    public void UpdateHairByIndex(int index)
    {
        hairRoot ??= Owner.Find(HairRootPath);
        if (hairRoot == null) return;
        foreach (var child in hairRoot.Children.ToArray()) SceneObject.Destroy(child);
        hair_object = null;
        if (ResourceLibrary.Load<SceneObject>(HairTemplatePath(index)) is { } template)
        {
            hair_object = SceneObject.Instantiate(template, hairRoot);
            SetLayer(hair_object, hairRoot.Layer);
        }
        UpdateHairColor();
    }

    public virtual void RemoveHair()
    {
        if (playerStatus == null || HairObject is not { } hair) return;
        SceneObject.Destroy(hair);
        hair_object = null;
    }

    /// <summary>Takes the hair off whatever the status (a networked copy of another player has none).</summary>
    public void ClearHair()
    {
        if (HairObject is { } hair) SceneObject.Destroy(hair);
        hair_object = null;
    }

    /// <summary>Makes this the player's own figure after its creation (a networked copy learns only then that it is the player's).</summary>
    public void UseAsPlayerCostume()
    {
        if (isPlayerCostume) return;
        isPlayerCostume = true;
        StartRoutine(RegisterWithInventory());
    }

    public void UpdateHairColor()
    {
        if (playerStatus == null || HairObject is not { } hair || !HasSprites(hair)) return;
        SpriteRig.Tint(hair, ParseHairColor(playerStatus.hair_color));
    }

    public void UpdateHairColorByColor(string color)
    {
        if (HairObject is not { } hair || !HasSprites(hair)) return;
        SpriteRig.Tint(hair, ParseHairColor(color));
    }

    public void UpdateFaceByIndex(int index)
    {
        face ??= GetBehaviour<FaceManager>();
        if (face != null) face.faceStyle = index;
    }

    // ---- helpers ----

    /// <summary>Our hair templates hang their sprites on children ("Back", "Front"), so the check that a hair
    /// object draws anything looks below its root as well.</summary>
    static bool HasSprites(SceneObject hair) => hair.GetBehaviourInChildren<SpriteRenderer>(includeInactive: true) != null;

    /// <summary>A colour text that does not parse (it may come from another player's record) gives the default hair colour.</summary>
    static Color ParseHairColor(string? text)
    {
        if (Color.TryParseHex(text, out var color)) return color;
        Log.Warning($"The hair colour \"{text}\" is not a colour; {DefaultHairColor} is used.");
        return Color.Hex(DefaultHairColor);
    }

    void CollectParts() => list = Owner.GetBehavioursInChildren<CostumePart>(includeInactive: true).ToArray();

    void TakeStatus() => playerStatus = isPlayerCostume ? PlayerStatus.instance : GetBehaviourInParent<PlayerStatus>();

    static void SetLayer(SceneObject root, int layer)
    {
        foreach (var o in root.SelfAndDescendants()) o.Layer = layer;
    }
}

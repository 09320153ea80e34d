using System.Numerics;
using Game.shell.ui;
using Platform.Engine;
using Platform.UI.Layout;
using Platform.UI.Widgets;
using Platform.World2D;

namespace Game.lobby.pets;

/// <summary>
/// The pet window: the viewed pet standing in the middle with its name, arrows to the previous and next pet,
/// a card per pet (the viewed one marked) and the button to take the pet along or leave it home. With no pets
/// it shows only its "NULL" panel.
/// </summary>
public class PetWindow : WindowsBase
{
    public const string RootName = "Windown";

    public int petSelectedToViewIndex;
    public SceneObject? window;
    public SceneObject? petPreview;
    public PetCharacter? selecedPetCharacter;
    public Text? nameText;
    public SceneObject? useButton;
    public SceneObject? unusingButton;
    public SceneObject? petCard;
    public SceneObject? cardContentParent;
    public int lastListChild = -1;

    /// <summary>The window's panels, from its layout.</summary>
    public PetWindowParts? parts;

    /// <summary>The copy of the viewed pet standing in the preview.</summary>
    public SceneObject? previewFigure;

    /// <summary>The copies of the card, pet i's at i.</summary>
    readonly List<SceneObject> cards = [];

    static List<PetCharacter> Pets => PetManager.instance?.petList ?? [];

    protected override void OnStart() => window?.SetActive(false);

    public void OpenWindow()
    {
        if (window == null || isOpen || !OpenWindowObjects(window, refuseWhileOpen: true)) return;
        UpdateWindow2();
    }

    public override void CloseWindow()
    {
        window?.SetActive(false);
        CloseWindowObjects();
    }

    public void NextPet()
    {
        petSelectedToViewIndex = Pets.Count == 0 || petSelectedToViewIndex + 1 >= Pets.Count ? 0 : petSelectedToViewIndex + 1;
        UpdateWindow2();
    }

    public void BackPet()
    {
        petSelectedToViewIndex = petSelectedToViewIndex - 1 < 0 ? Math.Max(0, Pets.Count - 1) : petSelectedToViewIndex - 1;
        UpdateWindow2();
    }

    public void SelectPetInList(int index)
    {
        petSelectedToViewIndex = index;
        UpdateWindow2();
    }

    public void UsePet()
    {
        PetManager.instance?.SpawnPet(petSelectedToViewIndex);
        UpdateWindow2();
    }

    public void UnusingPet()
    {
        PetManager.instance?.DestroyPet();
        UpdateWindow2();
    }

    public void UpdateWindow2()
    {
        var pets = Pets;
        var n = pets.Count;
        if (cardContentParent != null && lastListChild != n)
        {
            foreach (var card in cards) SceneObject.DestroyNow(card);
            cards.Clear();
        }
        var middle = parts?.Middle;
        var none = parts?.None;
        if (n == 0 || petSelectedToViewIndex >= n)
        {
            middle?.SetActive(false);
            none?.SetActive(true);
            return;
        }
        middle?.SetActive(true);
        none?.SetActive(false);

        ShowPreview(pets[petSelectedToViewIndex]);
        if (cardContentParent != null && petCard != null)
        {
            var reuse = lastListChild == n;
            for (var i = 0; i < n; i++)
            {
                var card = reuse ? cards[i] : SceneObject.Instantiate(petCard, cardContentParent);
                if (!reuse)
                {
                    card.SetActive(true);
                    cards.Add(card);
                }
                SetUpCard(card, i, pets[i]);
            }
            lastListChild = n;
            if (cardContentParent.Transform is RectTransform rt) UiLayout.ForceRebuild(rt);
        }
        var inUse = PetManager.instance is { currentIndex: not -1 } manager && manager.currentIndex == petSelectedToViewIndex;
        useButton?.SetActive(!inUse);
        unusingButton?.SetActive(inUse);
    }

    void ShowPreview(PetCharacter pet)
    {
        selecedPetCharacter = pet;
        if (nameText != null) nameText.Content = pet.status?.characterName ?? "";
        if (petPreview == null) return;
        if (previewFigure is { IsAlive: true } shown) SceneObject.DestroyNow(shown);
        var copy = previewFigure = SceneObject.Instantiate(pet.Owner, petPreview);
        copy.Transform.LocalPosition = Vector3.Zero;
        var groups = copy.GetBehavioursInChildren<SortingGroup>(includeInactive: true);
        if (groups.Count == 0) groups = [copy.AddBehaviour<SortingGroup>()];
        foreach (var group in groups)
        {
            group.SortingLayer = "UI";
            group.OrderInLayer = 600;
        }
        // The window's copy stands still where the window shows it: it neither keeps to the village path nor
        // follows anyone, so it never joins the pet in use out in the village.
        if (copy.GetBehaviour<Rigidbody2D>() is { } body) body.IsKinematic = true;
        if (copy.GetBehaviour<LobbyWalkBounds>() is { } path) path.Enabled = false;
        if (copy.GetBehaviour<AI_PetFollowInLobby>() is { } follow) follow.target = null;
    }

    void SetUpCard(SceneObject card, int i, PetCharacter pet)
    {
        var selected = card.GetBehaviour<SelectedIndex>() ?? card.AddBehaviour<SelectedIndex>();
        selected.index = i;
        if (card.GetBehaviour<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() =>
            {
                petSelectedToViewIndex = selected.index;
                UpdateWindow2();
            });
        }
        card.Transform.LocalPosition = Vector3.Zero;
        card.Transform.LocalScale = Vector3.One;
        if (card.GetParts<PetCardParts>() is not { } cardParts) return;
        cardParts.Selected.SetActive(i == petSelectedToViewIndex);
        cardParts.Name.Content = pet.status?.characterName ?? "";
        if (pet.status != null) cardParts.Icon.Sprite = Game.art.pets.PetArt.Library.Find(Game.art.pets.PetArt.BodyKey(pet.Owner.Name));
    }
}

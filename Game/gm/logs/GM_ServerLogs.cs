using System.Collections;
using System.Globalization;
using Game.gm.server;
using Game.gm.viewer;
using Game.shell.data;
using Game.shell.ui;
using Platform.Cloud.Database;
using Platform.Core;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Game.gm.logs;

/// <summary>
/// The purchase-log browser, a tab of the GM scene: the game master walks down the "Logs" tree by day, game
/// server and outcome to the purchases, one card each, and opens one in the detail box, whose button shows the
/// buyer in the character viewer. The days are listed by the server without reading them, newest first by
/// their date; a day is read when it is chosen, once, and browsing below it works on that read. The buyer is
/// the uid in the line's own key. The browser only reads.
/// </summary>
public class GM_ServerLogs : Behaviour, IListDataSource
{
    public const string LoadText = "Load Data";
    public const string FailText = "Fail To Load";
    public const string EmptyText = "Empty Data";
    public const string Complete = "complete";
    public const string PriceJoint = " บาท  : ";

    public DatabaseReference? logs;

    /// <summary>The day keys, newest first.</summary>
    public List<string> dataList = [];

    /// <summary>The game servers of the chosen day, the outcomes of the chosen server and its purchases (latest first).</summary>
    public List<DataSnapshot> serverList = [];
    public List<DataSnapshot> stageList = [];
    public List<DataSnapshot> logList = [];

    /// <summary>The level shown: 0 days, 1 servers, 2 outcomes, 3 purchases.</summary>
    public int stage;
    public int day_s;
    public int server_s;
    public int stage_s;

    /// <summary>The buyer of the completed purchase last shown in the box; empty for none.</summary>
    public string currentUID = "";

    public ServerLogsParts? parts;

    /// <summary>A read of the days or of a day is under way (the overlay covers the tab meanwhile).</summary>
    public bool Loading { get; private set; }

    protected override void OnEnabled()
    {
        logs ??= DatabaseClient.Default.Reference(DatabasePaths.Logs);
        if (parts == null) return;
        parts.Path.Content = "";
        parts.Back.Owner.SetActive(false);
        parts.ViewBox.Root.SetActive(false);
        LoadData();
    }

    /// <summary>A read cut short by the tab going away leaves nothing waiting.</summary>
    protected override void OnDisabled()
    {
        if (!Loading) return;
        Loading = false;
        Loading_Window.CloseWindow();
    }

    /// <summary>Lists the days anew, from the server's list of them.</summary>
    public void LoadData()
    {
        stage = 0;
        Loading_Window.OpenWindow(LoadText);
        dataList.Clear();
        StartRoutine(LoadDays());
    }

    IEnumerator LoadDays()
    {
        Loading = true;
        var days = GmCalls.LogDaysAsync(DatabaseClient.Default);
        yield return Wait.For(days);
        Loading = false;
        if (!days.IsCompletedSuccessfully) Fail(days);
        else if (days.Result.Days.Count == 0) Log.Info(EmptyText);
        else dataList = LogDays.NewestFirst(days.Result.Days);
        Log.Info($"Purchase logs: {dataList.Count} days.");
        UpdateWindow();
    }

    /// <summary>Reads the chosen day and lists its game servers.</summary>
    public void LoadServerList(int index)
    {
        if (Loading || index < 0 || index >= dataList.Count) return;
        Loading_Window.OpenWindow(LoadText);
        StartRoutine(LoadDay(index));
    }

    IEnumerator LoadDay(int index)
    {
        Loading = true;
        var read = DatabaseClient.Default.Reference(DatabasePaths.LogDayNode(dataList[index])).GetValueAsync();
        yield return Wait.For(read);
        Loading = false;
        if (!read.IsCompletedSuccessfully)
        {
            Fail(read);
            UpdateWindow();
            yield break;
        }
        stage = 1;
        day_s = index;
        serverList = [.. read.Result.Children];
        if (serverList.Count == 0) Log.Info(EmptyText);
        Log.Info($"Purchase logs of {Day}: {serverList.Count} servers.");
        UpdateWindow();
    }

    public void LoadStage(int index)
    {
        if (index < 0 || index >= serverList.Count) return;
        stage = 2;
        server_s = index;
        stageList = [.. serverList[index].Children];
        UpdateWindow();
    }

    public void LoadLog(int index)
    {
        if (index < 0 || index >= stageList.Count) return;
        stage = 3;
        stage_s = index;
        logList = [.. stageList[index].Children];
        logList.Reverse();
        UpdateWindow();
    }

    /// <summary>One level up, on the lists already read.</summary>
    public void Back()
    {
        if (stage == 0) return;
        stage--;
        parts?.ViewBox.Root.SetActive(false);
        UpdateWindow();
    }

    /// <summary>Lists the cards of the current level.</summary>
    public void UpdateWindow()
    {
        if (parts != null)
        {
            parts.Path.Content = PathText();
            parts.Back.Owner.SetActive(stage > 0);
            parts.List.DataSource = this;
            parts.List.ScrollPosition = 0;
        }
        Loading_Window.CloseWindow();
    }

    string Day => dataList[day_s];

    string ServerKey => serverList[server_s].Key ?? "";

    string PathText() => stage switch
    {
        1 => "> " + Day,
        2 => "> " + Day + " > Server " + GmKeys.Shown(ServerKey),
        3 => "> " + Day + " > Server " + GmKeys.Shown(ServerKey) + " > " + stageList[stage_s].Key,
        _ => "",
    };

    /// <summary>The texts of card <paramref name="index"/> of the current level.</summary>
    public (string First, string Second) CardText(int index) => stage switch
    {
        0 => (dataList[index], ""),
        1 => ("Server : " + GmKeys.Shown(serverList[index].Key ?? ""), ""),
        2 => (stageList[index].Key ?? "", ""),
        _ => (LogLine.CardTitle(logList[index].Key ?? "", Value(logList[index])), LogLine.CardDetail(Value(logList[index]))),
    };

    /// <summary>Card <paramref name="index"/> taken: the next level, or a purchase's box.</summary>
    public void Click(int index)
    {
        switch (stage)
        {
            case 0: LoadServerList(index); break;
            case 1: LoadStage(index); break;
            case 2: LoadLog(index); break;
            default: OpenViewBox(index); break;
        }
    }

    /// <summary>
    /// Shows purchase <paramref name="index"/> in the box: for a completed one its buyer (from the line's key),
    /// server, day, time, order and price; a failed one empties the box, so that nothing of another purchase
    /// shows beside it.
    /// </summary>
    public void OpenViewBox(int index)
    {
        if (parts == null || index < 0 || index >= logList.Count) return;
        var entry = logList[index];
        var key = entry.Key ?? "";
        var value = Value(entry);
        parts.ViewBox.Root.SetActive(true);
        string[] texts;
        if (stageList[stage_s].Key == Complete)
        {
            currentUID = LogLine.Buyer(key);
            var product = LogLine.Product(value);
            texts =
            [
                LogLine.CharacterName(value), currentUID, GmKeys.Shown(ServerKey), Day, LogLine.Time(key), LogLine.Order(value),
                GetPrice(product).ToString(CultureInfo.InvariantCulture) + PriceJoint + product,
            ];
        }
        else
        {
            currentUID = "";
            texts = [.. parts.ViewBox.Texts.Select(_ => "")];
        }
        for (var i = 0; i < parts.ViewBox.Texts.Count; i++) parts.ViewBox.Texts[i].Content = texts[i];
        parts.ViewBox.Character.Interactable = currentUID.Length > 0;
    }

    /// <summary>The price in baht of the product id at the start of <paramref name="text"/>; 0 for one the table lacks.</summary>
    public static int GetPrice(string text) => LogPrices.Of(text);

    /// <summary>The box's button: the character viewer, with the buyer loaded on the purchase's server.</summary>
    public void OpenCharacterView()
    {
        if (stage < 3 || serverList.Count == 0) return;
        GM_Tap_CharacterSearch.needToLoadOnStart = true;
        GM_Tap_CharacterSearch.s_server = ServerKey;
        GM_Tap_CharacterSearch.s_uid = currentUID;
        GM_TapManager.SelectTab(1);
    }

    static string Value(DataSnapshot entry) => entry.AsString() ?? "";

    static void Fail(Task task) => Log.Warning(FailText + ": " + task.Exception?.GetBaseException().Message);

    // ---- the list ----

    public int GetCellCount(RecyclingList list) => stage switch
    {
        0 => dataList.Count,
        1 => serverList.Count,
        2 => stageList.Count,
        _ => logList.Count,
    };

    public float GetCellSize(RecyclingList list, int dataIndex) => stage >= 3 ? ServerLogsLayout.CardHeight : ServerLogsLayout.LineCardHeight;

    public ListCell GetCellView(RecyclingList list, int dataIndex)
    {
        var cell = list.GetCellView(parts!.Card);
        var card = cell.Owner.GetParts<LogCardParts>()!;
        var (first, second) = CardText(dataIndex);
        card.First.Content = first;
        card.Second.Content = second;
        ServerLogsLayout.FitCard(card, second.Length > 0);
        card.Button.OnClick.RemoveAllListeners();
        card.Button.OnClick.AddListener(() => Click(dataIndex));
        return cell;
    }
}

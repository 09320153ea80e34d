/*
 * Checks how a language key becomes the text on screen: plain lookups through L.T, widgets that
 * follow a language change, and the content of the built-in tables. Table builds a small database
 * in memory, Manager puts it on a LanguageManager in the scene, and Label makes the widget that a
 * test registers. Lookups find the manager without being handed it, so a test creates one before
 * it expects a translation. Widgets change in a later frame, so tests run frames before they read
 * them.
 */
using Game.shell.language;
using Platform.Data;
using Platform.Engine;
using Platform.UI.Widgets;

namespace Tests.shell.language;

public class LocalisationTests : ShellFixture
{
    /// <summary>
    /// Slots 0 and 1 must match the numbers of Language.English and Language.Thai, which the tests
    /// cast to int.
    /// </summary>
    static LanguageDatabase Table(params (string Key, string English, string Thai)[] entries) => new()
    {
        languageList = entries.Select(e =>
        {
            var entry = new L_Data(e.Key, false);
            entry.language[0] = e.English;
            entry.language[1] = e.Thai;
            return entry;
        }).ToList(),
    };

    static LanguageManager Manager(int language, params LanguageDatabase[] tables) =>
        new SceneObject("Language Manager").AddBehaviour<LanguageManager>(m =>
        {
            m.language = language;
            m.databaseList = [.. tables];
        });

    /// <summary>
    /// Gives each label a parent of its own, so that a test can hide the label by switching the
    /// parent and leave the label's own object alone.
    /// </summary>
    static Platform.UI.Widgets.Text Label(string name, string content, bool shown = true)
    {
        var text = UiFactory.Label(UiFactory.Element(name + " Parent", null).Owner, name, content);
        text.Owner.Parent!.SetActive(shown);
        return text;
    }

    [Fact]
    public void Lookups_ignore_case_and_fall_back_to_the_key_not_to_another_language()
    {
        // No manager exists yet here, so the key itself comes back.
        Assert.Equal("Close", L.T("Close"));
        Manager((int)Language.Thai, Table(("Close", "Close", "ปิด"), ("Only English", "Only English", "")));
        Assert.Equal("ปิด", L.T("close"));
        Assert.Equal("ปิด", L.T("CLOSE"));
        Assert.Equal("Only English", L.T("Only English"));
        Assert.Equal("Missing key", L.T("Missing key"));
    }

    [Fact]
    public void A_language_change_refreshes_every_registered_text_in_the_next_frame_hidden_or_not()
    {
        var manager = Manager((int)Language.English, Table(("Cancel", "Cancel", "ยกเลิก")));
        var shown = Label("Shown", "Cancel");
        var hidden = Label("Hidden", "Cancel");
        shown.Owner.AddBehaviour<L_Text>();
        hidden.Owner.Parent!.SetActive(true);
        hidden.Owner.AddBehaviour<L_Text>();
        // The parent is hidden only after L_Text was added under an active one, so the change
        // below has to reach a text that is inactive by then.
        hidden.Owner.Parent!.SetActive(false);
        // Eleven entries with a blank at index 1, the Thai slot: the list must come out nine long,
        // and the widget must show entry 0, "Eleven", instead of the blank.
        var full = Label("Full", "").Owner.AddBehaviour<L_TextFullText>(f => f.textList = ["Eleven", "", "3", "4", "5", "6", "7", "8", "9", "10", "11"]);
        // The suffix stays outside the lookup: only "Cancel" is translated, and " 10" is put after
        // it in either language.
        var unlock = L.Translated(Label("Unlock", ""), "Cancel", " 10");
        Runtime.Step();
        Assert.Equal("Cancel 10", unlock.Content);

        manager.language = (int)Language.Thai;
        Runtime.Step();
        Assert.Equal("ยกเลิก", shown.Content);
        Assert.Equal("ยกเลิก", hidden.Content);
        Assert.Equal("ยกเลิก 10", unlock.Content);
        Assert.Equal(9, full.textList.Length);
        Assert.Equal("Eleven", full.Owner.GetBehaviour<Platform.UI.Widgets.Text>()!.Content);
    }

    [Fact]
    public void A_text_enabled_before_the_manager_exists_registers_once_it_does()
    {
        var text = Label("Early", "Cancel");
        text.Owner.AddBehaviour<L_Text>();
        // Frames pass with no manager to register with, so the text has to keep looking for one.
        Runtime.RunFor(0.3);
        Manager((int)Language.Thai, Table(("Cancel", "Cancel", "ยกเลิก")));
        Runtime.RunFor(0.2);
        Assert.Equal("ยกเลิก", text.Content);
        // However often the text tried before, it must be stored a single time.
        Assert.Single(LanguageManager.instance!.l_text_store);
    }

    [Fact]
    public void A_stored_language_outside_the_nine_counts_as_English()
    {
        // The preference has to be written before the manager is made: the stored value outranks
        // the Thai passed below, and 42 then falls back to English.
        LocalPreferences.Shared.SetInt(LanguageManager.LanguagePreference, 42);
        var manager = Manager((int)Language.Thai, Table(("OK", "OK", "ตกลง")));
        Assert.Equal((int)Language.English, manager.language);
        Assert.Equal("OK", L.T("OK"));
    }

    [Fact]
    public void Live_stat_texts_refresh_a_few_times_a_second_of_game_time_only()
    {
        var manager = Manager(0, Table());
        var stat = new CountingText();
        manager.s_text_store.Add(stat);
        Runtime.RunFor(1);
        // 12 to 16 updates in one second means one about every 0.06 to 0.08 seconds.
        Assert.InRange(stat.updates, 12, 16);

        Clock.TimeScale = 0;
        var before = stat.updates;
        Runtime.RunFor(1);
        // Time runs again before the assertion, so a failed count does not leave the static clock
        // stopped.
        Clock.TimeScale = 1;
        Assert.Equal(before, stat.updates);
    }

    sealed class CountingText : ILiveText
    {
        public int updates;
        public bool realTimeUpdate => true;
        public bool IsAlive => true;
        public void UpdateText() => updates++;
    }

    [Fact]
    public void The_built_in_tables_give_every_key_a_text_in_all_nine_languages_once()
    {
        var entries = LanguageDatabase.BuiltIn.SelectMany(t => t.languageList).ToList();
        Assert.Contains(entries, e => e.key == "Close");
        Assert.All(entries, e => Assert.All(e.language, text => Assert.False(string.IsNullOrWhiteSpace(text), e.key)));
        // Keys are compared in lower case across the tables together because lookups ignore case:
        // "Close" and "close" would be one key with two entries.
        Assert.Equal(entries.Count, entries.Select(e => e.key.ToLowerInvariant()).Distinct().Count());
    }
}

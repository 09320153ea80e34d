/*
 * Follows an address text through ParseList into a list of servers, which AddressRotation walks as
 * Connected and Failed are reported, and to which RemoteSecurity.PerServer matches fingerprints by
 * position. No server has to run, because the one call to Connect must fail on its arguments. Only
 * the last test touches shared state, the settings, and it clears its overrides even when it
 * fails.
 */
using Platform.Cloud.Database;

namespace Tests.Database;

/// <summary>The servers a game is given ("db.address", --db): how the list reads, which one is tried next, and each one's certificate.</summary>
public class ServerAddressTests
{
    /// <summary>
    /// Blanks around an entry and a trailing comma are dropped, while the brackets of an IPv6 host
    /// are kept when the address is written back.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:7400", "127.0.0.1:7400")]
    [InlineData(" db-a.example:7400 , db-b.example:7401 ", "db-a.example:7400,db-b.example:7401")]
    [InlineData("[::1]:7400,10.0.0.2:7400,", "[::1]:7400,10.0.0.2:7400")]
    // The same server named twice is tried twice a round: each place keeps its own fingerprint.
    [InlineData("a:1,a:1", "a:1,a:1")]
    public void A_list_of_addresses_reads_in_its_order(string given, string read) =>
        Assert.Equal(read, string.Join(",", ServerAddress.ParseList(given)));

    /// <summary>
    /// Ports run from 1 to 65535, so 0 and 65536 are the nearest values outside. A sign is refused
    /// although "+7400" is a number, and one bad entry refuses the whole list.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(" , ")]
    [InlineData("localhost")]
    [InlineData(":7400")]
    [InlineData("a:1,b")]
    [InlineData("a:0")]
    [InlineData("a:65536")]
    [InlineData("a:+7400")]
    [InlineData("a b:7400")]
    [InlineData("[::1:7400")]
    public void An_address_that_is_not_host_and_port_is_refused_with_what_was_wrong(string given)
    {
        var e = Assert.Throws<ArgumentException>(() => ServerAddress.ParseList(given));
        // A list with no entries at all has its own message: " , " trims to "," and so expects
        // that one.
        Assert.Contains(given.Trim().Length == 0 || given.Trim() == "," ? "No database server address" : "host:port", e.Message);
    }

    [Fact]
    public void The_rotation_stays_on_a_server_that_serves_moves_on_when_one_fails_and_pauses_once_each_failed_in_a_row()
    {
        var servers = ServerAddress.ParseList("a:1,b:2,c:3");
        // The start counts from zero, so 1 begins at b.
        var rotation = new AddressRotation(servers, start: 1);
        var tried = new List<string>();
        string Step(bool fails)
        {
            // Taken before the outcome is reported, because Failed moves Current on to the next
            // server.
            var at = rotation.Current.Host;
            if (!fails)
            {
                rotation.Connected();
                return at;
            }
            var pause = rotation.Failed();
            return at + (pause ? " pause" : "") + (rotation.EveryServerFailed ? " none" : "");
        }

        // b serves, then its connection is lost; c and a cannot be reached: a round in which each failed.
        tried.AddRange([Step(fails: false), Step(fails: true), Step(fails: true), Step(fails: true)]);
        // Rounds go on (the outage is told once); then b comes back and serves.
        tried.AddRange([Step(fails: true), Step(fails: true), Step(fails: true), Step(fails: false), Step(fails: false)]);
        // The failures of b, c and a make three in a row, hence the pause at a. The second round
        // pauses there again but without "none", as EveryServerFailed is true only the first time.
        Assert.Equal(["b", "b", "c", "a pause none", "b", "c", "a pause", "b", "b"], tried);
    }

    [Fact]
    public void A_single_server_is_retried_after_a_pause_and_its_loss_alone_means_none_can_be_reached()
    {
        // A start beyond the end of the list must still land on a server.
        var rotation = new AddressRotation(ServerAddress.ParseList("a:1"), start: 7);
        rotation.Connected();
        Assert.True(rotation.Failed());
        Assert.True(rotation.EveryServerFailed);
        Assert.Equal("a", rotation.Current.Host);
    }

    [Fact]
    public void The_random_start_spreads_games_over_every_server()
    {
        var servers = ServerAddress.ParseList("a:1,b:2,c:3");
        // With 300 draws from three servers, an even choice practically never misses one.
        var starts = Enumerable.Range(0, 300).Select(_ => AddressRotation.Random(servers).Current.Host).ToHashSet();
        Assert.Equal(["a", "b", "c"], starts.Order());
    }

    [Theory]
    [InlineData(null, 2, "-,-")]
    [InlineData("AB", 3, "AB,AB,AB")]
    [InlineData("AB,CD", 2, "AB,CD")]
    public void One_fingerprint_pins_every_server_and_several_pin_one_each_in_order(string? fingerprints, int servers, string pinned)
    {
        // No fingerprint means no TLS, shown as "-".
        var each = new RemoteSecurity(fingerprints != null, fingerprints).PerServer(servers);
        Assert.Equal(pinned, string.Join(",", each.Select(s => s.Fingerprint ?? "-")));
        Assert.All(each, s => Assert.Equal(fingerprints != null, s.Tls));
    }

    [Fact]
    public void Fingerprints_from_the_settings_read_one_per_server_and_must_match_the_servers_in_number()
    {
        Platform.Core.Settings.Set("db.tls_fingerprint", "ab:cd, 01:EF");
        try
        {
            var security = RemoteSecurity.FromSettings();
            // Colons and blanks are removed and letters raised to capitals, so "ab:cd, 01:EF"
            // equals "ABCD,01EF".
            Assert.Equal(new RemoteSecurity(true, "ABCD,01EF"), security);
            Assert.Contains("2 certificates for 3 database server addresses", Assert.Throws<ArgumentException>(() => security.PerServer(3)).Message);
            Assert.Throws<ArgumentException>(() => DatabaseClient.Connect("a:1,b:2,c:3", security));
        }
        finally { Platform.Core.Settings.ClearOverrides(); }
    }
}

/*
 * Checks the daily bill: its amount, when it falls due, and what paying or missing it does to
 * cookies, debt and services. Tests set the clock, nextBillAt and cookies on a GameState, run
 * steps with Tick on a backend over that state, then read the state and the event lines back.
 * StationsHouse supplies a house just before its bill hour, and BillCases feeds the table of
 * outcomes. HouseSim.Powered and Economy.DailyBill are also called directly, without a step.
 */
using Tobrisca.Core.Tests.Fixtures;
using static Tobrisca.Core.Tests.Fixtures.SimFixture;

namespace Tobrisca.Core.Tests;

public class BillsTests
{
    /// <summary>
    /// The clock stands 0.1 hours before the bill hour, so a step of 0.2 crosses it once. Tests
    /// that need another start overwrite the fields afterwards.
    /// </summary>
    static GameState StationsHouse(int stations, double cookies)
    {
        var room = Room("m1");
        for (int i = 0; i < stations; i++) room.items.Add(Item("s" + i, "plain_station"));
        var s = House(room);
        s.gameHours = 23.9;
        s.nextBillAt = 24;
        s.cookies = cookies;
        return s;
    }

    /// <summary>
    /// With n stations the bill is n × (30 + 2 × (n - 1)): 64 for two, 102 for three. It is paid
    /// whole or not at all: 29 cookies against 30 stay untouched, the 30 become debt and services
    /// go off. In the row with 100 cookies and 64 owed, the debt alone could be paid, yet 128 ends
    /// up owed, so a due bill is handled before a separate debt payment.
    /// </summary>
    public static TheoryData<int, double, long, int, bool, double, long, bool, string?> BillCases => new()
    {
        // stations, cookies, debt, baths, services on | cookies after, debt after, services after, line
        { 0, 50, 0, 0, true, 50, 0, true, null },
        { 1, 30, 0, 0, true, 0, 0, true, "Factura del día pagada: 30 cookies" },
        { 1, 29, 0, 0, true, 29, 30, false, "No alcanza para la factura (30): luz y agua cortadas" },
        { 3, 500, 0, 0, true, 500 - 3 * (30 + 2 * 2), 0, true, "Factura del día pagada: 102 cookies" },
        // An unpaid debt travels into the next bill: 64 for two stations plus the 64 owed.
        { 2, 100, 64, 0, false, 100, 128, false, "No alcanza para la factura (128): luz y agua cortadas" },
        { 2, 200, 64, 0, false, 72, 0, true, "Factura del día pagada: 128 cookies" },
        // Three baths at 4 cookies each, reset even when the bill stays unpaid.
        { 1, 41, 0, 3, true, 41, 42, false, "No alcanza para la factura (42): luz y agua cortadas" },
        { 0, 12, 0, 3, true, 0, 0, true, "Factura del día pagada: 12 cookies" },
    };

    [Theory]
    [MemberData(nameof(BillCases))]
    public void BillFallsDueOncePerDay(int stations, double cookies, long debt, int baths, bool on,
        double cookiesAfter, long debtAfter, bool onAfter, string? line)
    {
        var s = StationsHouse(stations, cookies);
        s.unpaidBill = debt;
        s.waterUses = baths;
        s.servicesOn = on;
        var events = new List<string>();

        Backend(s).Tick(0.2, events);

        Assert.Equal(48, s.nextBillAt);
        Assert.Equal(cookiesAfter, s.cookies, 9);
        Assert.Equal(debtAfter, s.unpaidBill);
        Assert.Equal(onAfter, s.servicesOn);
        Assert.Equal(0, s.waterUses);
        // A null line means the step must report nothing, as with no stations and no baths.
        Assert.Equal(line == null ? [] : [line], events);
    }

    [Fact]
    public void BillWaitsForTheStepThatPassesItsHour()
    {
        var s = StationsHouse(1, 100);
        // Quarter hours are exact in a double, so the second step ends on 24.0 precisely and shows
        // that the due hour itself counts.
        s.gameHours = 23.5;
        var events = new List<string>();
        var b = Backend(s);

        b.Tick(0.25, events); // ends at 23.75
        Assert.Empty(events);
        b.Tick(0.25, events); // ends at 24.0: due
        Assert.Equal(["Factura del día pagada: 30 cookies"], events);
        Assert.Equal(70, s.cookies, 9);
    }

    [Fact]
    public void DebtIsPaidInTheFirstStepTheCookiesCoverIt()
    {
        var room = CosyRoom("m1", Item("d1", "worker_desk"));
        // Collecting pays out whole cookies: 15 of the 15.2 arrive, 80 + 15 = 95, which covers the
        // 90 owed and leaves 5.
        room.items[0].jar = 15.2;
        var s = House(room, Cat("c1", "m1", "d1"));
        s.servicesOn = false;
        s.unpaidBill = 90;
        s.cookies = 80;
        var b = Backend(s);
        var events = new List<string>();

        b.Tick(0.25, events);
        Assert.False(s.servicesOn);
        Assert.Empty(events);

        // The jar's cookies reach the account; the next step pays the debt at once.
        b.CollectJar("d1");
        Assert.Equal(95, s.cookies, 9);
        b.Tick(0.1, events);

        Assert.Equal(["Factura pagada (90): vuelven la luz y el agua"], events);
        Assert.Equal(5, s.cookies, 9);
        Assert.Equal(0, s.unpaidBill);
        Assert.True(s.servicesOn);
    }

    [Fact]
    public void OverdueBillsAreHandledOneAfterAnother()
    {
        var s = StationsHouse(1, 1000);
        s.gameHours = 100;
        s.nextBillAt = 50; // 50 hours behind: bills at 50, 74 and 98
        var events = new List<string>();

        Backend(s).Tick(0.1, events);

        Assert.Equal(3, events.Count);
        Assert.All(events, e => Assert.Equal("Factura del día pagada: 30 cookies", e));
        // 98 + 24 = 122 is the first bill date after the clock.
        Assert.Equal(122, s.nextBillAt);
        Assert.Equal(910, s.cookies, 9);
    }

    /// <summary>A save with its bill date broken or ages behind: a bounded number of bills, and bills go on.</summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(-1e15)]
    [InlineData(-50_000)]
    public void BrokenBillDateNeitherLoopsNorStopsBills(double nextBillAt)
    {
        // NaN and positive infinity never compare as due, negative infinity stays the same when 24
        // is added, and -50,000 is over 2,000 bills behind. A plain catch-up loop would therefore
        // stop billing, never end or empty the account.
        var s = StationsHouse(1, 1_000_000);
        s.gameHours = 1000;
        s.nextBillAt = nextBillAt;
        var events = new List<string>();
        var b = Backend(s);

        b.Tick(0.1, events);

        Assert.True(events.Count <= 8, events.Count + " bills in one step");
        Assert.True(double.IsFinite(s.nextBillAt) && s.nextBillAt > s.gameHours && s.nextBillAt <= s.gameHours + 24);

        // A day later the next bill is paid as usual.
        events.Clear();
        // The clock goes from 1000.1 to 1024.15, past the latest date allowed above (1024.1), so a
        // bill must fall due in this step.
        b.Tick(24.05, events);
        Assert.Equal(["Factura del día pagada: 30 cookies"], events);
    }

    [Fact]
    public void PoweredNeedsServicesNoCutAndNoAttack()
    {
        // A fresh state counts as powered. The first two causes are put back before the next is
        // set, so each is seen alone.
        var s = new GameState();
        Assert.True(HouseSim.Powered(s));
        s.servicesOn = false;
        Assert.False(HouseSim.Powered(s));
        s.servicesOn = true;
        s.powerCut = true;
        Assert.False(HouseSim.Powered(s));
        s.powerCut = false;
        s.attack = new AttackState { kind = "dirt" };
        Assert.False(HouseSim.Powered(s));
    }

    /// <summary>
    /// The surcharge applies to the whole count, not just to the added station: three cost 3 × 34 =
    /// 102. A negative count costs nothing, like zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 30)]
    [InlineData(3, 3 * (30 + 2 * 2))]
    public void DailyBillGrowsWithStations(int stations, long bill) =>
        Assert.Equal(bill, Economy.DailyBill(Rules(), stations));
}

/*
 * Checks which lines ZelCarefulBot draws or cuts for one building in a turn, and which shop items
 * it uses. Each test gets a match and a bot from Fixture, sets up lines or items, calls Think for
 * a building and compares the sorted target ids or the items left. The last test hands the bot to
 * the match itself, so that its turn comes from the game loop. Item tests replace the shared
 * DBStyle.Inst.shopData with a small shop of their own.
 */
using Zelmark.Game.Match;
using Zelmark.Game.Shell;

namespace Zelmark.Tests.Match;

/// <summary>The careful player: what it does with the player's buildings on a turn.</summary>
public sealed class CarefulBotTests
{
    /// <summary>
    /// The fixture is handed over still open, so the test that receives it has to dispose of it, as
    /// the using (f) blocks do.
    /// </summary>
    static (MatchFixture F, ZelCarefulBot Bot) Fixture(B[] builds)
    {
        var f = new MatchFixture();
        f.Build(builds);
        f.NoAi();
        return (f, new ZelCarefulBot());
    }

    /// <summary>
    /// Sorted by id, so a comparison does not depend on the order in which lines were drawn.
    /// </summary>
    static int[] Targets(ZelBuild b) => b.lines.Select(l => l.target!.id).OrderBy(i => i).ToArray();

    /// <summary>
    /// Building ids follow their order in the map. In the first row the neutral holding 5 beats the
    /// own building and a Green one holding 40. In the second both rivals are equally far, and id 2
    /// wins with 13 against 12 because it sends units away and so does not grow. In the third the
    /// rival is out of reach, so the full rear building feeds the own one ahead.
    /// </summary>
    public static TheoryData<string, B[], int, int, int[]> Turns => new()
    {
        // name, map, who thinks, a target it cannot reach (-1: none), its line targets after the turn
        { "the quickest take: the near weak neutral", new[] { new B(eCamp.Main, 0, -8, 30), new B(eCamp.Main, 4, -8, 30), new B(eCamp.None, 0, 0, 5), new B(eCamp.Green, 0, 10, 40) }, 0, -1, new[] { 2 } },
        { "a rival busy elsewhere before one that grows", new[] { new B(eCamp.Main, 0, -8, 30), new B(eCamp.Green, -6, 8, 12), new B(eCamp.Green, 6, 8, 13), new B(eCamp.None, 8, 16, 60) }, 0, -1, new[] { 2 } },
        { "out of the target's reach it feeds the front", new[] { new B(eCamp.Main, 0, -14, 40, 40), new B(eCamp.Main, 0, -4, 10), new B(eCamp.Green, 0, 6, 30) }, 0, 2, new[] { 1 } },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void One_turn(string name, B[] map, int who, int unreachable, int[] targets)
    {
        var (f, bot) = Fixture(map);
        using (f)
        {
            // Tied to the row by the start of its name: renaming that row would silently drop the
            // line that keeps rival 2 busy.
            if (name.StartsWith("a rival busy")) f[2].CreatLine(f[3]);
            // Takes the target out of the reachable ids before the turn; -1 matches no building
            // and changes nothing.
            f[who].CanLines.Remove(unreachable);
            bot.Think(f[who]);
            Assert.True(targets.SequenceEqual(Targets(f[who])), name + ": " + string.Join(",", Targets(f[who])));
        }
    }

    [Fact]
    public void Hits_back_at_an_attacker_before_anything_else()
    {
        // The neutral with a single unit is close and cheap, so choosing the attacker shows that
        // defence comes first.
        var (f, bot) = Fixture(new[] { new B(eCamp.Main, 0, -8, 30), new B(eCamp.None, 3, -3, 1), new B(eCamp.Green, 0, 8, 40) });
        using (f)
        {
            f[2].CreatLine(f[0]);
            bot.Think(f[0]);
            Assert.Equal(new[] { 2 }, Targets(f[0]));
        }
    }

    [Fact]
    public void Cuts_a_line_to_a_full_own_building_and_keeps_to_the_line_limit()
    {
        var (f, bot) = Fixture(new[] { new B(eCamp.Main, 0, -8, 5), new B(eCamp.Main, 4, -8, 20, 20), new B(eCamp.Green, 0, 8, 40) });
        using (f)
        {
            f[0].CreatLine(f[1]);
            bot.Think(f[0]);
            // The full building passes nothing on, so the line goes; with fewer than 10 units one line is the limit.
            Assert.Equal(new[] { 2 }, Targets(f[0]));
            // Further turns must neither add a second line nor end up with none.
            for (int i = 0; i < 5; i++) bot.Think(f[0]);
            Assert.Single(f[0].lines);
        }
    }

    public static TheoryData<string, int[], string> Items => new()
    {
        // name, owned plunder / increase / frozen, what the turn does with them
        { "a strong target is plundered", new[] { 1, 1, 1 }, "plunder" },
        { "an own building about to fall freezes the rivals", new[] { 1, 1, 1 }, "frozen" },
        { "without a freeze it gets ten units", new[] { 0, 1, 0 }, "increase" },
        { "nothing owned, nothing used", new[] { 0, 0, 0 }, "none" },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void Uses_the_items_the_player_owns(string name, int[] owned, string used)
    {
        // Only the plunder row has no building in danger; the other rows start building 0 with a
        // single unit.
        bool threat = used != "plunder";
        var (f, bot) = Fixture(new[] { new B(eCamp.Main, 0, -8, threat ? 1 : 30), new B(eCamp.Green, 0, 8, 40), new B(eCamp.Main, 6, -8, 30) });
        using (f)
        {
            var shop = DBStyle.Inst.shopData = ZelShopData.CreateFromJSON(
                "{\"items\":[{\"id\":1,\"buff\":\"plunder\"},{\"id\":2,\"buff\":\"increase\"},{\"id\":3,\"buff\":\"frozen\"}]}");
            // Reorders the shop items to plunder, increase, frozen, so that items[i] matches
            // owned[i] and the counts compared at the end.
            var items = new[] { eItemBuff.plunder, eItemBuff.increase, eItemBuff.frozen }.Select(b => shop.items.First(i => i.eBuff == b)).ToArray();
            for (int i = 0; i < 3; i++) items[i].num = owned[i];
            if (threat)
            {
                // The rival's units are on their way to building 0, more than it holds (its own line keeps it from growing).
                f[1].CreatLine(f[0]);
                f[0].CreatLine(f[2]);
                // Waits until two units are heading for building 0, one more than it holds, and
                // gives up after 400 steps.
                for (int i = 0; i < 400 && f[0].enemys!.Count < 2; i++) f.Step();
            }
            // Fails with its own message if the danger never arose, so a broken set-up is not
            // taken for a wrong choice by the bot.
            Assert.True(!threat || (f[0].camp == eCamp.Main && f[0].enemys!.Count > f[0].curValue), name + ": set-up: " + f[0].camp + " " + f[0].enemys!.Count + " units coming, " + f[0].curValue + " held");
            // Building 2 takes the turn, not the one in danger: items are used for the whole side.
            bot.Think(f[2]);
            var left = items.Select(i => i.num).ToArray();
            switch (used)
            {
                case "plunder": Assert.Equal(eCamp.Main, f[1].camp); Assert.Equal(new[] { 0, 1, 1 }, left); break;
                case "frozen": Assert.True(f[1].isFrozen); Assert.Equal(new[] { 1, 1, 0 }, left); break;
                // One unit held plus ten gives 11, and the single item is spent.
                case "increase": Assert.Equal(11, f[0].curValue); Assert.Equal(new[] { 0, 0, 0 }, left); break;
                default: Assert.False(f[1].isFrozen, name); Assert.Equal(eCamp.Green, f[1].camp); break;
            }
        }
    }

    [Fact]
    public void A_freeze_begun_in_a_buildings_turn_holds_the_rivals_units_from_that_sub_step_on()
    {
        var (f, bot) = Fixture(new[] { new B(eCamp.Main, 0, -8, 1), new B(eCamp.Green, 0, 8, 40), new B(eCamp.Main, 6, -8, 30) });
        using (f)
        {
            var shop = DBStyle.Inst.shopData = ZelShopData.CreateFromJSON("{\"items\":[{\"id\":3,\"buff\":\"frozen\"}]}");
            shop.items[0].num = 1;
            f[1].CreatLine(f[0]);
            f[0].CreatLine(f[2]);
            for (int i = 0; i < 400 && f[0].enemys!.Count < 2; i++) f.Step();
            // Copies the live units into a list, so the same units are compared after the step
            // even if the pool changes.
            var green = ZelPool.Inst.list.Where(u => u.eCamp == eCamp.Green && !u.isDeath).ToList();
            var stood = green.Select(u => u.position).ToArray();
            Assert.NotEmpty(green);
            // Under the harness a frame is ten sub-steps; the player's building thinks in the first.
            ZelMain.IsGMRunning = true;
            f.Main.gmBot = bot;
            // Makes building 2 due for its turn at once, so the freeze starts in the first
            // sub-step of the frame.
            f[2].aiCD.Set(0, 0);
            f.Step();
            Assert.True(f[1].isFrozen);
            Assert.Equal(0, shop.items[0].num);
            // Positions must match exactly: a freeze that took hold one sub-step later would
            // already have let the units move.
            Assert.Equal(stood, green.Select(u => u.position).ToArray());
        }
    }
}

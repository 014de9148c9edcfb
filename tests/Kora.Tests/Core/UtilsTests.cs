/*
 * Checks the helpers for splitting names, random ordering and date text. The shuffle tests count
 * outcomes over many runs with a fixed seed and accept a band around the even share. The date
 * tests pin one exact format, with DateTime.MinValue standing for text that can't be read.
 */
using System.Globalization;
using Kora.Engine.Platform;
using Kora.Tests.Support;
using Kora_Utils;

namespace Kora.Tests.Core;

public class UtilsTests
{
    [Theory]
    [InlineData("Maria", "Maria", "")]
    [InlineData("Maria Puig Soler", "Maria", "Puig Soler")]
    [InlineData("Maria  Puig", "Maria", " Puig")]
    [InlineData("", "", "")]
    public void Name_split_at_single_spaces(string full, string name, string surname)
    {
        // The cut is at the first space and the rest is kept untouched, so a double space leaves "
        // Puig" with its leading blank.
        Utils.SeparateNameWithSurname(full, out var n, out var s);
        Assert.Equal(name, n);
        Assert.Equal(surname, s);
    }

    [Fact]
    public void Random_generator_is_a_permutation_and_empty_when_bounds_meet()
    {
        using var game = new TestGame();
        // The upper bound is exclusive: 0 and 5 give 0 to 4. Sorting removes the random order,
        // leaving a check that no value is missing or repeated.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, Utils.RandomGenerator(0, 5).OrderBy(x => x));
        Assert.Empty(Utils.RandomGenerator(3, 3));
        Assert.Empty(Utils.RandomGenerator(5, 3));
    }

    [Fact]
    public void Shuffle_leaves_short_lists_alone_and_swaps_two_about_half_the_time()
    {
        using var game = new TestGame(seed: 7);
        var empty = new List<int>(); Utils.ShuffleList(empty); Assert.Empty(empty);
        var one = new List<int> { 9 }; Utils.ShuffleList(one); Assert.Equal(new[] { 9 }, one);
        var swapped = 0;
        for (var i = 0; i < 2000; i++)
        {
            var two = new List<int> { 1, 2 };
            Utils.ShuffleList(two);
            if (two[0] == 2) swapped++;
        }
        // An even chance gives 1000 swaps in 2000 runs with a standard deviation near 22, so the
        // band of 120 either way is over five deviations wide.
        Assert.InRange(swapped, 880, 1120);
    }

    [Fact]
    public void Shuffle_gives_every_order_of_three_evenly()
    {
        using var game = new TestGame(seed: 11);
        var counts = new Dictionary<string, int>();
        for (var i = 0; i < 6000; i++)
        {
            var l = new List<int> { 1, 2, 3 };
            Utils.ShuffleList(l);
            var k = string.Join("", l);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Six orders share 6000 runs, about 1000 each, with a deviation near 29.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    [InlineData("2024-03-07 14:05:09")]
    [InlineData("13/40/2024 14:05:09")]
    [InlineData("3/7/2024 14:05:09")]
    public void Text_that_is_not_in_the_date_format_reads_as_never(string text)
    {
        Assert.Equal(DateTime.MinValue, Utils.GetDateFromString(text));
    }

    [Theory]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void Dates_round_trip_to_the_second_whatever_the_machine_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Arabic and Thai cultures bring other default calendars and German another date
            // separator, so formatting by the current culture would change the text.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var d = new DateTime(2024, 3, 7, 14, 5, 9, 678);
            Assert.Equal("03/07/2024 14:05:09", Utils.GetDateAsString(d));
            // The text stops at seconds, so the 678 milliseconds are cut from the expected value
            // too.
            Assert.Equal(d.AddTicks(-(d.Ticks % TimeSpan.TicksPerSecond)), Utils.GetDateFromString(Utils.GetDateAsString(d)));
            Assert.Equal("01/01/0001 00:00:00", Utils.GetDateMinValueAsString());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }
}

using System.Globalization;
using Kora.Engine.Platform;

namespace Kora_Utils
{
    /// <summary>Shuffling, dates, the device id and the constants every screen shares.</summary>
    public static class Utils
    {
        public const string kNameObjectToPassDataBetweenScenes = "DataBetweenScenes";
        public const string kPlayerPrefKeySoundEnabled = "soundEnabled";
        public const string kPlayerPrefKeyArea = "area";
        public const string kAssetLabelPreload = "PRELOAD";
        public const string kAssetLabelFreemium = "FREEMIUM";
        public const string kAssetLabelPremium = "PREMIUM";
        public const string kDateFormat = "MM/dd/yyyy HH:mm:ss";

        /// <summary>Where "now" comes from; tests replace it to fix the date.</summary>
        public static Func<DateTime> NowProvider { get; set; } = () => DateTime.Now;

        /// <summary>Fisher–Yates in place: for each position p from the front, swap with a uniform pick from p to the end.</summary>
        public static void ShuffleList<T>(IList<T> list)
        {
            var n = list.Count;
            if (n <= 1) return;
            var random = Platform.Current.Random;
            for (var p = 0; p <= n - 2; p++)
            {
                var r = random.Range(p, n);
                (list[p], list[r]) = (list[r], list[p]);
            }
        }

        /// <summary>Every integer from <paramref name="minValue"/> up to but not including <paramref name="maxValue"/>, shuffled.</summary>
        public static List<int> RandomGenerator(int minValue, int maxValue)
        {
            var list = new List<int>();
            for (var i = minValue; i < maxValue; i++) list.Add(i);
            ShuffleList(list);
            return list;
        }

        /// <summary>Splits at single spaces: the first piece is the name, the rest joined by one space is the surname.</summary>
        public static void SeparateNameWithSurname(string nameWithSurname, out string name, out string surname)
        {
            var pieces = (nameWithSurname ?? "").Split(' ');
            name = pieces[0];
            surname = string.Join(" ", pieces.Skip(1));
        }

        public static string GetDeviceId() => Platform.Current.DeviceId;

        public static DateTime GetCurrentDate() => NowProvider();

        public static string GetDateAsString(DateTime date) => date.ToString(kDateFormat, CultureInfo.InvariantCulture);

        public static string GetCurrentDateAsString() => GetDateAsString(GetCurrentDate());

        public static string GetDateMinValueAsString() => GetDateAsString(DateTime.MinValue);

        /// <summary>Parses text in exactly <see cref="kDateFormat"/>; anything else reads as the smallest date (never).</summary>
        public static DateTime GetDateFromString(string? text)
        {
            return DateTime.TryParseExact(text ?? "", kDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
                ? d
                : DateTime.MinValue;
        }
    }
}

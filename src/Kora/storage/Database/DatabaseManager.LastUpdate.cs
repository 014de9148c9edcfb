using Kora_Utils;

namespace Kora_Storage
{
    // The date of the last change of the robot score on this device.
    public partial class DatabaseManager
    {
        /// <summary>Stores now as the only row and returns it cut to whole seconds, as stored.</summary>
        public DateTime UpdateLastUpdateWithCurrentDate()
        {
            var now = Utils.GetCurrentDateAsString();
            using (var connection = Open())
            {
                connection.Execute("DELETE FROM LastUpdate;");
                connection.Execute("INSERT INTO LastUpdate(date) VALUES(@date);", ("@date", now));
            }
            return Utils.GetDateFromString(now);
        }
    }
}

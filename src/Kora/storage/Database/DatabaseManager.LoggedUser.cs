/*
 * Keeps one account row for the device: InsertLoggedUser empties the table before writing, and
 * GetLoggedUser reads the first row or gives null. The token passes through TokenProtector in both
 * directions together with idUser, so a row has to be read with the same idUser it was written
 * with. When encryption fails for an expected reason, the account is stored without its token.
 */
using Kora.Engine.Platform;

namespace Kora_Storage
{
    // The parent account on this device. The session token is stored encrypted; see TokenProtector.
    public partial class DatabaseManager
    {
        public void InsertLoggedUser(string idUser, string email, string token)
        {
            // Done before the table is emptied, so an exception that ProtectOrDrop does not catch
            // leaves the previous account in place.
            var protectedToken = string.IsNullOrEmpty(token) ? null : ProtectOrDrop(token, idUser);
            using var connection = Open();
            // REPLACE alone would leave the row of a different account behind, so the table is
            // cleared first.
            connection.Execute("DELETE FROM LoggedUser;");
            connection.Execute("INSERT OR REPLACE INTO LoggedUser(idUser, email, token) VALUES(@idUser, @email, @token);",
                ("@idUser", idUser), ("@email", email), ("@token", protectedToken));
        }

        // No request sends the token back, so without a usable key it is better not kept than kept in clear.
        private string? ProtectOrDrop(string token, string idUser)
        {
            try
            {
                return TokenProtector.Protect(token, idUser);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException
                or System.Security.Cryptography.CryptographicException or PlatformNotSupportedException)
            {
                Log.Warning("[DatabaseManager] ATENCION: No se ha podido preparar la clave del token; la sesion se guarda sin token.");
                return null;
            }
        }

        public RecordLoggedUser? GetLoggedUser()
        {
            string idUser, email, storedToken;
            using (var connection = Open())
            using (var command = connection.Command("SELECT * FROM LoggedUser LIMIT 1;"))
            using (var reader = command.ExecuteReader())
            {
                if (!reader.Read()) return null;
                idUser = reader.Text("idUser");
                email = reader.Text("email");
                storedToken = reader.Text("token");
            }
            // Decrypting an empty value is skipped, so an account saved without a token comes back
            // with an empty one.
            return new RecordLoggedUser
            {
                idUser = idUser,
                email = email,
                token = storedToken.Length == 0 ? "" : TokenProtector.Unprotect(storedToken, idUser),
            };
        }
    }
}

namespace Kora_Storage
{
    // The parent account on this device. The session token is stored encrypted; see TokenProtector.
    public partial class DatabaseManager
    {
        public void InsertLoggedUser(string idUser, string email, string token)
        {
            var protectedToken = string.IsNullOrEmpty(token) ? null : TokenProtector.Protect(token, idUser);
            using var connection = Open();
            connection.Execute("DELETE FROM LoggedUser;");
            connection.Execute("INSERT OR REPLACE INTO LoggedUser(idUser, email, token) VALUES(@idUser, @email, @token);",
                ("@idUser", idUser), ("@email", email), ("@token", protectedToken));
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
            return new RecordLoggedUser
            {
                idUser = idUser,
                email = email,
                token = storedToken.Length == 0 ? "" : TokenProtector.Unprotect(storedToken, idUser),
            };
        }
    }
}

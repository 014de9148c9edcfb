/*
 * Holds the SQL text that builds the player database: tables for players, costumes, progress,
 * exercises, robot sessions, the logged-in account and versioning, plus views that join them for
 * reading. Nothing here runs a statement; a caller takes TableStatements and ViewStatements and
 * executes them in turn. The table list puts each referenced table before the ones that point to
 * it. Tables are skipped when they already exist, while the views and the version row insert are
 * meant for a single run on a new database.
 */
namespace Kora_Storage
{
    /// <summary>The statements that build a new database, kept word for word: existing files were created with them.</summary>
    public static class DatabaseSchema
    {
        /// <summary>
        /// idUser is an INTEGER PRIMARY KEY, so SQLite assigns it when an insert leaves it out. The
        /// table itself does not limit currentSelected to one row; the code that writes players has
        /// to keep that rule, because the current-user views return every row marked 1.
        /// </summary>
        public const string kCreateTableUsers = "CREATE TABLE IF NOT EXISTS 'Users' (  'idUser' INTEGER PRIMARY KEY NOT NULL,  'idUserAtServer' TEXT DEFAULT NULL,  'name' TEXT NOT NULL,  'surname' TEXT NOT NULL,  'leftHanded' INTEGER NOT NULL,  'connectedToSchool' INTEGER NOT NULL DEFAULT 0,  'currentSelected' INTEGER NOT NULL,  'lastUpdate' TEXT,  'notUploaded' INTEGER NOT NULL DEFAULT 0);";
        /// <summary>
        /// The shared costume catalogue, one row per item. The category is the avatar part number
        /// under which the outfit sent to the service files the item.
        /// </summary>
        public const string kCreateTableCostumesAvailables = "CREATE TABLE IF NOT EXISTS 'CostumesAvailables' (  'idCostumeItem' TEXT NOT NULL, 'category' INTEGER NOT NULL, 'availableFromStart' INTEGER NOT NULL, 'dateWhenAvailable' TEXT NOT NULL, PRIMARY KEY(idCostumeItem));";
        /// <summary>
        /// The pair of keys allows an item once per player. These foreign keys have no cascade, so
        /// with enforcement on, these rows must go before the player or catalogue row they name.
        /// </summary>
        public const string kCreateTableCostumesAvailablesByUser = "CREATE TABLE IF NOT EXISTS 'CostumesAvailablesByUser' (  'idUser' INTEGER NOT NULL,  'idCostumeItem' TEXT NOT NULL, 'equippedByDefault' INTEGER DEFAULT 0, 'dateWhenAvailable' TEXT NOT NULL, 'notUploaded' INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(idUser, idCostumeItem) FOREIGN KEY(idUser) REFERENCES Users(idUser) FOREIGN KEY(idCostumeItem) REFERENCES CostumesAvailables(idCostumeItem));";
        /// <summary>
        /// One row per worn item. The key stops the same item twice, but not two items of one
        /// category.
        /// </summary>
        public const string kCreateTableCostumesEquippedByUser = "CREATE TABLE IF NOT EXISTS 'CostumesEquippedByUser' (  'idCostumeItem' TEXT NOT NULL, 'idUser' INTEGER NOT NULL, PRIMARY KEY(idCostumeItem, idUser) FOREIGN KEY(idUser) REFERENCES Users(idUser) FOREIGN KEY(idCostumeItem) REFERENCES CostumesAvailables(idCostumeItem));";
        /// <summary>
        /// One row per player, area, course and slot. IdSlot in the key matches the idSlot column
        /// because SQLite compares column names without regard to case.
        /// </summary>
        public const string kCreateTableProgress = "CREATE TABLE IF NOT EXISTS 'Progress' (  'idUser' INTEGER NOT NULL,  'idArea' INTEGER NOT NULL,  'idCurso' INTEGER NOT NULL,  'idSlot' TEXT NOT NULL,  'numComodines' INTEGER NOT NULL,  'numExercisesSuccessful' INTEGER NOT NULL, 'notUploaded' INTEGER NOT NULL DEFAULT 0, PRIMARY KEY(idUser, idArea, idCurso, IdSlot), FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);";
        /// <summary>
        /// Same key as Progress plus the exercise, so each exercise keeps one result per slot.
        /// There is no notUploaded mark here.
        /// </summary>
        public const string kCreateTableExercises = "CREATE TABLE IF NOT EXISTS 'Exercises' (  'idUser' INTEGER NOT NULL,  'idArea' INTEGER NOT NULL,  'idCurso' INTEGER NOT NULL,  'idSlot' TEXT NOT NULL,  'idExercise' TEXT NOT NULL, 'successful' INTEGER NOT NULL,  PRIMARY KEY(idUser, idArea, idCurso, IdSlot, IdExercise), FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);";
        /// <summary>
        /// At most one row per player. idLastSession holds a RobotSessions id without a foreign
        /// key, so the writer must keep the two in step.
        /// </summary>
        public const string kCreateTableRobot = "CREATE TABLE IF NOT EXISTS 'Robot' (  'idUser' INTEGER PRIMARY KEY NOT NULL,  'score' INTEGER NOT NULL,  'idLastSession' INTEGER NOT NULL,  'dateLastSession' TEXT NOT NULL,  'dateLastScoreCheck' TEXT NOT NULL,  'notUploaded' INTEGER NOT NULL DEFAULT 0, FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);";
        /// <summary>
        /// A player can have many sessions; the session id alone is the key.
        /// </summary>
        public const string kCreateTableRobotSessions = "CREATE TABLE IF NOT EXISTS 'RobotSessions' (  'idUser' INTEGER NOT NULL,  'idRobotSession' INTEGER PRIMARY KEY NOT NULL,  'date' TEXT NOT NULL,  'idCurso' INTEGER NOT NULL,  'numExercisesCompleted' INTEGER NOT NULL,  'idSlotRefuerzo' TEXT,  'notUploaded' INTEGER NOT NULL DEFAULT 0, FOREIGN KEY(idUser) REFERENCES Users(idUser) ON DELETE CASCADE);";
        /// <summary>
        /// One row per failed slot, so a session without failures has none. There is no key against
        /// repeats.
        /// </summary>
        public const string kCreateTableRobotSlotsFailedBySession = "CREATE TABLE IF NOT EXISTS 'RobotSlotsFailedBySession' (  'idRobotSession' INTEGER NOT NULL,  'idSlot' TEXT NOT NULL,  FOREIGN KEY(idRobotSession) REFERENCES RobotSessions(idRobotSession) ON DELETE CASCADE);";
        /// <summary>
        /// The account's idUser is text from the service and is unrelated to the integer idUser of
        /// Users.
        /// </summary>
        public const string kCreateTableLoggedUser = "CREATE TABLE IF NOT EXISTS 'LoggedUser' (  'idUser' TEXT NOT NULL PRIMARY KEY,  'email' TEXT NOT NULL,  'token' TEXT );";
        /// <summary>
        /// Ends inside an open quote: the version text and then kCreateTableVersionEnd must follow
        /// directly.
        /// </summary>
        public const string kCreateTableVersionStart = "CREATE TABLE IF NOT EXISTS 'Version' (  'version' TEXT NOT NULL DEFAULT '";
        public const string kCreateTableVersionEnd = "');";
        /// <summary>Run right after the version table is created: leaves its one row with the default.</summary>
        public const string kInsertVersion = "INSERT INTO Version DEFAULT VALUES;";
        /// <summary>
        /// Has no default and no key, so it stays empty until a date is inserted.
        /// </summary>
        public const string kCreateTableLastUpdate = "CREATE TABLE IF NOT EXISTS 'LastUpdate' (  'date' TEXT NOT NULL);";
        /// <summary>
        /// Gives one row per worn item of the selected player, repeating the player's columns. The
        /// inner joins drop a player who wears nothing, or whose items are missing from the
        /// catalogue, so such a player yields no rows at all.
        /// </summary>
        public const string kCreateViewCurrentUserWithCostumeEquipped = "CREATE VIEW view_current_user_with_costume_equipped AS SELECT Users.idUser, idUserAtServer, name, surname, connectedToSchool, leftHanded,  CostumesEquippedByUser.idCostumeItem, category, availableFromStart FROM Users inner join CostumesEquippedByUser ON Users.idUser = CostumesEquippedByUser.idUser inner join CostumesAvailables ON CostumesEquippedByUser.idCostumeItem = CostumesAvailables.idCostumeItem WHERE Users.currentSelected=1;";
        /// <summary>
        /// Same shape, but for the items the selected player owns. The date is the player's own,
        /// not the catalogue's.
        /// </summary>
        public const string kCreateViewCurrentUserWithAllAvailableCostumes = "CREATE VIEW view_current_user_with_all_available_costumes AS SELECT Users.idUser, CostumesAvailablesByUser.idCostumeItem, category, availableFromStart, equippedByDefault, CostumesAvailablesByUser.dateWhenAvailable FROM Users inner join CostumesAvailablesByUser ON Users.idUser = CostumesAvailablesByUser.idUser inner join CostumesAvailables ON CostumesAvailablesByUser.idCostumeItem = CostumesAvailables.idCostumeItem WHERE Users.currentSelected=1;";
        /// <summary>
        /// Without the currentSelected filter, the rows of several players come back together in no
        /// promised order; group them by idUser.
        /// </summary>
        public const string kCreateViewAllUsersWithCostumesEquipped = "CREATE VIEW view_all_users_with_costumes_equipped AS SELECT Users.idUser, Users.name, Users.surname, connectedToSchool, leftHanded,  CostumesEquippedByUser.idCostumeItem, category, availableFromStart FROM Users inner join CostumesEquippedByUser ON Users.idUser = CostumesEquippedByUser.idUser inner join CostumesAvailables ON CostumesEquippedByUser.idCostumeItem = CostumesAvailables.idCostumeItem;";
        public const string kCreateViewAllUsersWithAvailableCostumes = "CREATE VIEW view_all_users_with_available_costumes AS SELECT Users.idUser, name, surname, leftHanded, CostumesAvailablesByUser.idCostumeItem, category, availableFromStart, equippedByDefault, CostumesAvailablesByUser.dateWhenAvailable FROM Users inner join CostumesAvailablesByUser ON Users.idUser = CostumesAvailablesByUser.idUser inner join CostumesAvailables ON CostumesAvailablesByUser.idCostumeItem = CostumesAvailables.idCostumeItem;";
        /// <summary>
        /// The left join keeps a last session without failures as one row with a null IdSlotFailed;
        /// three failed slots give three rows. A player whose Robot row names no existing session
        /// is missing. notUploaded comes from Robot, not from the session.
        /// </summary>
        public const string kCreateViewLastRobotSessionsForUsers = "CREATE VIEW view_last_robot_sessions_for_users AS SELECT Users.idUser, Users.idUserAtServer, Robot.score, Robot.dateLastSession, RobotSessions.idCurso, RobotSessions.numExercisesCompleted, RobotSessions.idSlotRefuerzo, RobotSlotsFailedBySession.idSlot as IdSlotFailed, Robot.notUploaded FROM Users INNER join Robot ON users.idUser = Robot.idUser  INNER JOIN RobotSessions on Robot.idLastSession = RobotSessions.idRobotSession LEFT join RobotSlotsFailedBySession on Robot.idLastSession = RobotSlotsFailedBySession.idRobotSession;";

        /// <summary>
        /// For "7" the column becomes DEFAULT '7', which kInsertVersion then copies into the row.
        /// On a database that already has the table, a new version passed here changes nothing.
        /// </summary>
        public static string CreateTableVersion(string dbVersion) => kCreateTableVersionStart + dbVersion + kCreateTableVersionEnd;

        /// <summary>Table statements in creation order; the version table is built from the schema version.</summary>
        public static IReadOnlyList<string> TableStatements(string dbVersion) => new[]
        {
            kCreateTableUsers,
            kCreateTableCostumesAvailables,
            kCreateTableCostumesAvailablesByUser,
            kCreateTableCostumesEquippedByUser,
            kCreateTableProgress,
            kCreateTableExercises,
            kCreateTableRobot,
            kCreateTableRobotSessions,
            kCreateTableRobotSlotsFailedBySession,
            kCreateTableLoggedUser,
            CreateTableVersion(dbVersion),
            kCreateTableLastUpdate,
        };

        /// <summary>
        /// These have no IF NOT EXISTS, so running them again on the same database fails.
        /// </summary>
        public static readonly IReadOnlyList<string> ViewStatements = new[]
        {
            kCreateViewCurrentUserWithCostumeEquipped,
            kCreateViewCurrentUserWithAllAvailableCostumes,
            kCreateViewAllUsersWithCostumesEquipped,
            kCreateViewAllUsersWithAvailableCostumes,
            kCreateViewLastRobotSessionsForUsers,
        };
    }
}

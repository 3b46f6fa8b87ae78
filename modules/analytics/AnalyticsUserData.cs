/*
 * Holds the persistent state behind the session tracker and turns it into three forms: stored
 * JSON, analytics properties and log text. InitializeUserData fills the cohort fields for a new
 * user, after which AnalyticsModuleTracker and its logic update the session fields in place and
 * save. WriteFields and ReadFields must stay a matching pair, while Populate exposes only part of
 * the record. Instants are kept as encoded longs, to be checked with EncodedInstant.IsReadable
 * before decoding. The static helpers at the end derive the calendar numbers and the device class.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using static Corvane.Analytics.UserData_AnalyticsModule;

namespace Corvane.Analytics;

/// <summary>The session tracker's record: who the user is (cohort, device, versions) and how they play (sessions,
/// days, play time). Stored under "AnalyticsModule_User_Data".</summary>
public sealed class AnalyticsUserData : AUserData
{
    /// <summary>
    /// Reported by Populate as a property but not stored, so it reflects the running build and not
    /// the one that created the record.
    /// </summary>
    private const string MODULE_VERSION = "2.7.7";
    private const string DATE_FORMAT = "yyyy-MM-dd";

    // Monday 1 ... Sunday 7, indexed by DayOfWeek (Sunday 0).
    private static readonly int[] s_weekdayNumbers = [7, 1, 2, 3, 4, 5, 6];

    public string? appName = "";
    public string? deviceId = "";
    public string? deviceType = "";
    public string? idfa_gaid = "";
    /// <summary>
    /// The encoded moment the record was initialised. At 0 or below, the session logic reports
    /// daysAfterInstall as 0 instead of counting from the calendar's start.
    /// </summary>
    public long cohortDateTime;
    public string? cohortDay = "";
    public int cohortDayNumber;
    public int cohortYearNumber;
    public int cohortWeekday;
    public int cohortWeekNumber;
    public string? startVersion = "";
    public string? appVersion = "";
    public int sessionCount;
    /// <summary>
    /// Goes back to 1 when a session starts on another UTC date than the previous one, and
    /// otherwise goes up by one.
    /// </summary>
    public int sessionDuringDayCount;
    /// <summary>
    /// Counts full 24-hour periods since cohortDateTime, as of the latest session start. Installed
    /// at 23:00 and played again at 01:00, this is still 0 although activeDaysAfterInstall has gone
    /// up.
    /// </summary>
    public int daysAfterInstall;
    public int activeDaysAfterInstall;
    /// <summary>
    /// Whole seconds summed over all sessions; the fraction of a running session is held in the
    /// logic and is not stored.
    /// </summary>
    public int timeSpentInGame;
    public string? installParamChanged;
    public bool isNewUser;
    /// <summary>
    /// The start of the latest session, kept after it ends. Session length is measured from it, and
    /// the next start compares its date to detect a new day.
    /// </summary>
    public long lastSessionDateTime;
    /// <summary>
    /// Counts only when hasPausedTime is set and it is not earlier than lastSessionDateTime;
    /// otherwise it belongs to an older session and lastSeen is used.
    /// </summary>
    public long pauseSessionDateTime;
    /// <summary>
    /// Still true at launch when the last run never reached its quit handling, which is how the
    /// tracker finds a session to close.
    /// </summary>
    public bool hasOpenSession;
    public long lastSeen;
    public bool hasPausedTime;

    public override void InitializeUserData()
    {
        // Read once, so that the cohort fields and both instants agree even when midnight falls
        // during this method.
        var now = ModuleRuntime.World.Clock.UtcNow;
        var device = ModuleRuntime.Device;
        // Dating the last session to now makes a first session on the same day take the same-day
        // branch: sessionDuringDayCount goes from 0 to 1 and activeDaysAfterInstall stays 0, so
        // the install day is not counted as an active day after install.
        lastSessionDateTime = EncodedInstant.Encode(now);
        appName = device.ProductName;
        cohortDateTime = EncodedInstant.Encode(now);
        cohortDay = now.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);
        cohortDayNumber = now.DayOfYear;
        cohortYearNumber = now.Year;
        cohortWeekday = GetWeekdayNumber(now);
        cohortWeekNumber = GetWeekNumber(now);
        // Stays at the version first installed, while appVersion is overwritten at each session
        // start.
        startVersion = device.Version;
        deviceId = device.DeviceUniqueIdentifier;
        deviceType = GetDeviceType();
        appVersion = device.Version;
        activeDaysAfterInstall = 0;
        timeSpentInGame = 0;
        // Cleared by the tracker once LAUNCH_FIRST_TIME has been tracked.
        isNewUser = true;
        installParamChanged = "";
    }

    /// <summary>The first failing check decides and is logged as an error.</summary>
    public override bool IsValid()
    {
        var error = FirstError();
        if (error == null) return true;
        AnalyticsDebug.LogError(error);
        return false;
    }

    /// <summary>
    /// Day and year numbers start at 1, so 0 there means the cohort was never filled in. The two
    /// counters may be 0, as they are in a fresh record, and only negative values fail. The
    /// advertising identifier, week fields and instants are not checked, so a record without them
    /// still passes.
    /// </summary>
    private string? FirstError()
    {
        if (string.IsNullOrWhiteSpace(appName)) return "appName is invalid";
        if (string.IsNullOrWhiteSpace(deviceId)) return "deviceId is invalid";
        if (string.IsNullOrWhiteSpace(cohortDay)) return "cohortDay is invalid";
        if (string.IsNullOrWhiteSpace(startVersion)) return "startVersion is invalid";
        if (cohortDayNumber <= 0) return "cohortDayNumber is invalid";
        if (cohortYearNumber <= 0) return "cohortYearNumber is invalid";
        if (string.IsNullOrWhiteSpace(appVersion)) return "appVersion is invalid";
        if (string.IsNullOrWhiteSpace(deviceType)) return "deviceType is invalid";
        if (sessionCount < 0) return "session is invalid :: " + sessionCount.ToString(CultureInfo.InvariantCulture);
        if (timeSpentInGame < 0) return "timeSpentInGame is invalid :: " + timeSpentInGame.ToString(CultureInfo.InvariantCulture);
        return null;
    }

    /// <summary>
    /// Leaves out the bookkeeping that only the tracker needs, such as the open flag, the pause and
    /// last-seen instants and isNewUser. The session's number within the day is missing too, as the
    /// tracker sends it with the session events instead.
    /// </summary>
    public override void Populate(ref PropertyMap dictionary)
    {
        dictionary.Add(APP_NAME, appName);
        dictionary.Add(DEVICE_ID, deviceId);
        dictionary.Add(IDFA_GAID, idfa_gaid);
        dictionary.Add(COHORT_DAY, cohortDay);
        dictionary.Add(COHORT_DAY_NUMBER, cohortDayNumber);
        dictionary.Add(COHORT_YEAR_NUMBER, cohortYearNumber);
        dictionary.Add(COHORT_WEEKDAY, cohortWeekday);
        dictionary.Add(COHORT_WEEK_NUMBER, cohortWeekNumber);
        dictionary.Add(START_VERSION, startVersion);
        dictionary.Add(DEVICE_TYPE, deviceType);
        dictionary.Add(APP_VERSION, appVersion);
        dictionary.Add(SESSION_COUNT, sessionCount);
        dictionary.Add(DAYS_AFTER_INSTALL, daysAfterInstall);
        dictionary.Add(ACTIVE_DAYS_AFTER_INSTALL, activeDaysAfterInstall);
        dictionary.Add(TIME_SPENT_IN_GAME, timeSpentInGame);
        dictionary.Add(INSTALL_PARAMETERS_UPDATED, installParamChanged);
        dictionary.Add(ANALYTICS_MODULE_VERSION, MODULE_VERSION);
    }

    /// <summary>
    /// For diagnostics: the text ends with the record's JSON, so it carries the device identifier.
    /// An unreadable session instant prints as 0001-01-01 00:00:00 instead of being decoded.
    /// </summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        var lastLogin = EncodedInstant.IsReadable(lastSessionDateTime) ? EncodedInstant.Decode(lastSessionDateTime) : DateTime.MinValue;
        text.AppendFormat(CultureInfo.InvariantCulture, "[UserData] lastLoginDateTime:{0}\n", lastLogin.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
        text.AppendFormat(CultureInfo.InvariantCulture, "appName:{0} | deviceId:{1} | cohortDay:{2} | cohortDayNumber:{3} | cohortYearNumber:{4} | startVersion:{5}\n",
            appName, deviceId, cohortDay, cohortDayNumber, cohortYearNumber, startVersion);
        text.AppendFormat(CultureInfo.InvariantCulture, "appVersion:{0} | deviceType:{1} | session:{2} | daysAfterInstall:{3} | timeSpentInGame:{4}\n\n",
            appVersion, deviceType, sessionCount, daysAfterInstall, timeSpentInGame);
        text.Append(ToJson());
        return text.ToString();
    }

    /// <summary>
    /// These names are the storage format. Renaming one here or in ReadFields alone loses that
    /// value for saved records, and a new field has to be added to both methods.
    /// </summary>
    protected override void WriteFields(Utf8JsonWriter writer)
    {
        base.WriteFields(writer);
        JsonRecord.WriteText(writer, "appName", appName);
        JsonRecord.WriteText(writer, "deviceId", deviceId);
        JsonRecord.WriteText(writer, "deviceType", deviceType);
        JsonRecord.WriteText(writer, "idfa_gaid", idfa_gaid);
        writer.WriteNumber("cohortDateTime", cohortDateTime);
        JsonRecord.WriteText(writer, "cohortDay", cohortDay);
        writer.WriteNumber("cohortDayNumber", cohortDayNumber);
        writer.WriteNumber("cohortYearNumber", cohortYearNumber);
        writer.WriteNumber("cohortWeekday", cohortWeekday);
        writer.WriteNumber("cohortWeekNumber", cohortWeekNumber);
        JsonRecord.WriteText(writer, "startVersion", startVersion);
        JsonRecord.WriteText(writer, "appVersion", appVersion);
        writer.WriteNumber("sessionCount", sessionCount);
        writer.WriteNumber("sessionDuringDayCount", sessionDuringDayCount);
        writer.WriteNumber("daysAfterInstall", daysAfterInstall);
        writer.WriteNumber("activeDaysAfterInstall", activeDaysAfterInstall);
        writer.WriteNumber("timeSpentInGame", timeSpentInGame);
        JsonRecord.WriteText(writer, "installParamChanged", installParamChanged);
        writer.WriteBoolean("isNewUser", isNewUser);
        writer.WriteNumber("lastSessionDateTime", lastSessionDateTime);
        writer.WriteNumber("pauseSessionDateTime", pauseSessionDateTime);
        writer.WriteBoolean("hasOpenSession", hasOpenSession);
        writer.WriteNumber("lastSeen", lastSeen);
        writer.WriteBoolean("hasPausedTime", hasPausedTime);
    }

    /// <summary>
    /// The four encoded instants go through ReadInstant and not the plain Read used for the other
    /// values; a new instant field should follow them.
    /// </summary>
    protected override void ReadFields(JsonElement record)
    {
        base.ReadFields(record);
        JsonRecord.Read(record, "appName", ref appName);
        JsonRecord.Read(record, "deviceId", ref deviceId);
        JsonRecord.Read(record, "deviceType", ref deviceType);
        JsonRecord.Read(record, "idfa_gaid", ref idfa_gaid);
        JsonRecord.ReadInstant(record, "cohortDateTime", ref cohortDateTime);
        JsonRecord.Read(record, "cohortDay", ref cohortDay);
        JsonRecord.Read(record, "cohortDayNumber", ref cohortDayNumber);
        JsonRecord.Read(record, "cohortYearNumber", ref cohortYearNumber);
        JsonRecord.Read(record, "cohortWeekday", ref cohortWeekday);
        JsonRecord.Read(record, "cohortWeekNumber", ref cohortWeekNumber);
        JsonRecord.Read(record, "startVersion", ref startVersion);
        JsonRecord.Read(record, "appVersion", ref appVersion);
        JsonRecord.Read(record, "sessionCount", ref sessionCount);
        JsonRecord.Read(record, "sessionDuringDayCount", ref sessionDuringDayCount);
        JsonRecord.Read(record, "daysAfterInstall", ref daysAfterInstall);
        JsonRecord.Read(record, "activeDaysAfterInstall", ref activeDaysAfterInstall);
        JsonRecord.Read(record, "timeSpentInGame", ref timeSpentInGame);
        JsonRecord.Read(record, "installParamChanged", ref installParamChanged);
        JsonRecord.Read(record, "isNewUser", ref isNewUser);
        JsonRecord.ReadInstant(record, "lastSessionDateTime", ref lastSessionDateTime);
        JsonRecord.ReadInstant(record, "pauseSessionDateTime", ref pauseSessionDateTime);
        JsonRecord.Read(record, "hasOpenSession", ref hasOpenSession);
        JsonRecord.ReadInstant(record, "lastSeen", ref lastSeen);
        JsonRecord.Read(record, "hasPausedTime", ref hasPausedTime);
    }

    /// <summary>Monday 1 to Sunday 7.</summary>
    internal static int GetWeekdayNumber(DateTime date) => s_weekdayNumbers[(int)date.DayOfWeek];

    /// <summary>Weeks start on Monday; week 1 is the one holding 1 January, however few of its days fall in the year.</summary>
    internal static int GetWeekNumber(DateTime date)
    {
        // Zero-based, so that 1 January adds nothing to the offset below.
        var dayOfYear = date.DayOfYear - 1;
        // Days from Monday to 1 January, with Monday 0 and Sunday 6; DayOfWeek itself has Sunday
        // as 0, hence the shift by 6.
        var firstWeekday = ((int)new DateTime(date.Year, 1, 1).DayOfWeek + 6) % 7;
        // In 2023, 1 January is a Sunday: (0 + 6) / 7 + 1 gives week 1, and Monday the 2nd gives
        // (1 + 6) / 7 + 1 = 2. A leap year that starts on a Sunday reaches week 54, so the numbers
        // differ from ISO 8601 weeks.
        return (dayOfYear + firstWeekday) / 7 + 1;
    }

    private static string GetDeviceType()
    {
        var device = ModuleRuntime.Device;
        return GetDeviceType(device.ScreenWidth, device.ScreenHeight, device.ScreenDpi);
    }

    /// <summary>"tab" for a diagonal over 7 inches, else "phone"; an unknown density (0 or less) cannot tell a
    /// tablet apart and gives "phone" instead of an infinite diagonal.</summary>
    internal static string GetDeviceType(int width, int height, float dpi)
    {
        // Written as a negation so that NaN, which fails every comparison, also ends here.
        if (!(dpi > 0f)) return "phone";
        var w = width / dpi;
        var h = height / dpi;
        // Pixels over density give inches: 1080 x 2400 at 400 dpi is 2.7 x 6, a diagonal of about
        // 6.6 and a phone; 1600 x 2560 at 320 dpi is 5 x 8, about 9.4 and a tablet.
        var diagonal = MathF.Sqrt(w * w + h * h);
        // A tiny positive density can still overflow to infinity, which counts as a phone, as does
        // a diagonal of exactly 7.
        return float.IsFinite(diagonal) && diagonal > 7f ? "tab" : "phone";
    }
}

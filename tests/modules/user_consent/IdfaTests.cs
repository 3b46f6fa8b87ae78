/*
 * Checks how IDFA decides whether tracking is allowed, when it prompts the user and which
 * identifier it returns, depending on the iOS version. Device stands for the phone and is
 * installed through the static IosDevice, while Native stands for the permission calls and is
 * passed to the constructor. A test creates its world, sets the device, then runs IDFA and, for an
 * open prompt, invokes the stored Reply and steps a frame. The last tests cover IosDevice's
 * version parsing and its defaults.
 */
using Corvane.UserConsent;

namespace Tests.Modules.UserConsent;

public class IdfaTests
{
    /// <summary>
    /// Gives fixed answers; unless told otherwise, tracking is off and there is no identifier.
    /// </summary>
    private sealed class Device(string version, bool trackingEnabled = false, string? identifier = null) : IosDevice.IProvider
    {
        public string systemVersion => version;
        public bool advertisingTrackingEnabled => trackingEnabled;
        public string? advertisingIdentifier => identifier;
    }

    /// <summary>
    /// Keeps the reply instead of calling it, so the prompt stays open until the test invokes
    /// Reply. The status does not change with the reply, so a waiting request is released by the
    /// callback alone.
    /// </summary>
    private sealed class Native(IDFA.TrackingAuthorizationStatus status) : ITrackingAuthorizationNative
    {
        public Action? Reply { get; private set; }
        public int Prompts { get; private set; }

        public int GetTrackingAuthorizationStatusExtern() => (int)status;

        public void RequestTrackingAuthorizationExtern(Action reply)
        {
            Prompts++;
            Reply = reply;
        }
    }

    /// <summary>
    /// In each row the device flag and the permission disagree, so the result shows which one was
    /// used. On 13.7 a true flag beats DENIED; on 14.0 the same pair gives false. NOT_DETERMINED
    /// counts as not allowed.
    /// </summary>
    [Theory]
    [InlineData("13.7", true, IDFA.TrackingAuthorizationStatus.DENIED, true)]
    [InlineData("13.7", false, IDFA.TrackingAuthorizationStatus.AUTHORIZED, false)]
    [InlineData("14.0", true, IDFA.TrackingAuthorizationStatus.DENIED, false)]
    [InlineData("17.1", false, IDFA.TrackingAuthorizationStatus.AUTHORIZED, true)]
    [InlineData("17", true, IDFA.TrackingAuthorizationStatus.NOT_DETERMINED, false)]
    public void Before_os_14_the_device_flag_decides_and_from_14_the_permission(string version, bool flag, IDFA.TrackingAuthorizationStatus status, bool allowed)
    {
        using var world = new ModuleTestWorld();
        IosDevice.SetProvider(new Device(version, flag));

        Assert.Equal(allowed, new IDFA(new Native(status)).isTrackingAllowed);
    }

    [Fact]
    public void An_undetermined_permission_from_14_5_waits_for_the_users_answer()
    {
        using var world = new ModuleTestWorld();
        IosDevice.SetProvider(new Device("14.5"));
        var native = new Native(IDFA.TrackingAuthorizationStatus.NOT_DETERMINED);

        var request = world.RunOnMainThread(async () =>
        {
            await new IDFA(native).RequestTrackingAuthorizationAsync();
            return true;
        }, maxFrames: 3);
        Assert.False(request.IsCompleted);
        Assert.Equal(1, native.Prompts);

        // The reply only releases the wait; the awaiting code resumes on the main thread, so a
        // frame has to run before the request is complete.
        native.Reply!();
        world.Host.Step();

        Assert.True(request.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_second_request_while_the_prompt_is_open_waits_for_the_same_answer()
    {
        using var world = new ModuleTestWorld();
        IosDevice.SetProvider(new Device("14.5"));
        var native = new Native(IDFA.TrackingAuthorizationStatus.NOT_DETERMINED);
        var idfa = new IDFA(native);

        var first = world.RunOnMainThread(async () =>
        {
            await idfa.RequestTrackingAuthorizationAsync();
            return true;
        }, maxFrames: 2);
        // Starts while the first request is still waiting, since Reply has not been invoked yet.
        var second = world.RunOnMainThread(async () =>
        {
            await idfa.RequestTrackingAuthorizationAsync();
            return true;
        }, maxFrames: 2);
        native.Reply!();
        world.Host.Step();

        // A second prompt would also have replaced the stored Reply, leaving the first request
        // without an answer.
        Assert.Equal(1, native.Prompts);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Each row drops one condition for prompting: the permission is already decided, the version
    /// is below 14.5, or the device already gives an identifier.
    /// </summary>
    [Theory]
    [InlineData("14.5", IDFA.TrackingAuthorizationStatus.DENIED, null)]
    [InlineData("14.4", IDFA.TrackingAuthorizationStatus.NOT_DETERMINED, null)]
    [InlineData("16.0", IDFA.TrackingAuthorizationStatus.NOT_DETERMINED, "6D92078A-8246-4BA4-AE5B-76104861E7DC")]
    public void Without_anything_to_ask_the_request_completes_at_once(string version, IDFA.TrackingAuthorizationStatus status, string? identifier)
    {
        using var world = new ModuleTestWorld();
        IosDevice.SetProvider(new Device(version, identifier: identifier));
        var native = new Native(status);

        // No frame is run, so the returned task must already be complete when the call returns.
        Assert.True(new IDFA(native).RequestTrackingAuthorizationAsync().IsCompletedSuccessfully);
        Assert.Equal(0, native.Prompts);
    }

    /// <summary>
    /// A missing identifier becomes INVALID, and that result is written to the preferences just as
    /// a real one is.
    /// </summary>
    [Theory]
    [InlineData(null, AAdvertisingIdentifier.INVALID)]
    [InlineData(AAdvertisingIdentifier.INVALID, AAdvertisingIdentifier.INVALID)]
    [InlineData("6D92078A-8246-4BA4-AE5B-76104861E7DC", "6D92078A-8246-4BA4-AE5B-76104861E7DC")]
    public void The_identifier_is_the_devices_and_cached(string? deviceIdentifier, string expected)
    {
        using var world = new ModuleTestWorld();
        IosDevice.SetProvider(new Device("17.0", identifier: deviceIdentifier));

        var id = world.ResultOf(new IDFA(new Native(IDFA.TrackingAuthorizationStatus.AUTHORIZED)).GetAsync);

        Assert.Equal(expected, id);
        Assert.Equal(expected, world.World.Preferences.GetString(AAdvertisingIdentifier.PLAYER_PREFS_KEY));
    }

    /// <summary>
    /// Missing parts count as 0, so "17" gives 17.0.0, and text without a number gives 0.0.0. The
    /// third part matters: a Version made from two parts has Build -1 and does not equal one with
    /// Build 0.
    /// </summary>
    [Theory]
    [InlineData("14.5", 14, 5, 0)]
    [InlineData("17", 17, 0, 0)]
    [InlineData("16.4.1", 16, 4, 1)]
    [InlineData("", 0, 0, 0)]
    [InlineData("beta", 0, 0, 0)]
    public void System_versions_parse_leniently(string text, int major, int minor, int build)
    {
        Assert.Equal(new Version(major, minor, build), IosDevice.ParseVersion(text));
    }

    [Fact]
    public void Without_a_device_the_defaults_answer()
    {
        using var world = new ModuleTestWorld();
        // A device is set first so that the null that follows has something to clear; without it
        // the defaults could pass even if null were ignored.
        IosDevice.SetProvider(new Device("17.0"));
        IosDevice.SetProvider(null);

        Assert.Equal(new Version(0, 0, 0), IosDevice.systemVersion);
        Assert.False(IosDevice.advertisingTrackingEnabled);
        Assert.Null(IosDevice.advertisingIdentifier);
    }
}

using Haul.Platform;

namespace Haul.Desktop.Dev;

/// <summary>The login gate at rest: the store gives no account, so the sequence stops at once with the button on.</summary>
static class LoginPreviews
{
    [PanelPreview(typeof(LoginUI), Seconds = 0.5f)]
    static void Gate()
    {
        if (TapHandler.Store is FakeTapStore store) store.Mode = FakeStoreMode.NoAccount;
        LoginUI.Ins.Open();
    }
}

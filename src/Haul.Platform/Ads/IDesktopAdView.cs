namespace Haul.Platform;

/// <summary>What shows a fake rewarded video on the desktop: it reads the playback each frame and may close it.</summary>
internal interface IDesktopAdView
{
    void Open(DesktopAdPlayback playback);
    void Close();
}

namespace NUBOGAME;

/// <summary>The item API's answer envelope: {"Data": {"Api": record}}.</summary>
public class NuboWebData
{
    public WebData? Data { get; set; }

    public class WebData
    {
        public NuboInfo? Api { get; set; }
    }
}

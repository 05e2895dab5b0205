namespace Haul;

public partial class SaveData
{
    /// <summary>The 300-pull challenge in progress: counted pulls and SP tallies.</summary>
    public class RaffleChallengeData
    {
        public int PullTimes { get; set; }
        public int Ssr { get; set; }
        public int Sp1 { get; set; }
        public int Sp2 { get; set; }
        public int Sp3 { get; set; }
        public int Sp4 { get; set; }
        public int SpContinuous { get; set; }
        public bool SpContinuousFlag { get; set; }
    }
}

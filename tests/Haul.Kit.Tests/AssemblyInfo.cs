using System.Reflection;

// The kit keeps its services in statics, so tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// A build stamp for the metadata reader (2026-12-27 00:00:00 UTC).
[assembly: AssemblyMetadata("com.lumaro.dirichlet.build_utc", "utc:1798329600")]

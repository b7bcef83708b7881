using Xunit.Sdk;

namespace RiziVari.Backend.Tests;

/// <summary>A theory whose every case runs once per storage, as <see cref="StorageFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("RiziVari.Backend.Tests.StorageTheoryDiscoverer", "RiziVari.Backend.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StorageTheoryAttribute : TheoryAttribute;

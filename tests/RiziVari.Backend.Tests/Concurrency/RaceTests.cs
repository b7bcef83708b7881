using RiziVari.Backend.Core;

namespace RiziVari.Backend.Tests.Concurrency;

/// <summary>The race table on four services of one database, as four game processes (or hosts) would be.</summary>
public class RaceTests : BackendTest
{
    protected override BackendOptions Options => base.Options with { StoreReceiptKey = RaceTable.StoreKey };

    [StorageTheory]
    [MemberData(nameof(RaceTable.Races), MemberType = typeof(RaceTable))]
    public void RacingClientsEndAsIfTheyHadComeOneAtATime(string race) =>
        RaceTable.Run(race, [new ServiceClient(Service), .. Enumerable.Range(0, 3).Select(_ => new ServiceClient(NewService()))]);
}

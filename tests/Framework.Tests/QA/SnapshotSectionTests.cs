using Engine;
using Quorvik.ZephFramework;
using Xunit;
using ZephFramework.Cheats;
using static Framework.Tests.QA.CheatsPopupFixture;
using TypeSH = ZephFramework.Cheats.CheatsManager.SnapShotDB.TypeSH;

namespace Framework.Tests.QA;

public class SnapshotSectionTests
{
    [Fact]
    public void Rows_show_each_snapshot()
    {
        using var f = new CheatsPopupFixture(snapshots: true);
        f.Manager.MakeSnapshot(TypeSH.time);
        f.Manager.MakeSnapshot(TypeSH.demand);
        Assert.Equal(2, f.Manager.GetAllSnapShots().Count);
        f.Choose<SnapshotCheatsUISection>();
        var s = f.Section<SnapshotCheatsUISection>();
        Assert.Equal(2, Rows<SnapshotUIElement>(s.snapshotsContent!).Count);
    }
}

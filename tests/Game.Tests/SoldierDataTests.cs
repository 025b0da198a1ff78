using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class SoldierDataTests
{
    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, SoldierTable.FileName);

    [Fact]
    public void TheCheckedInFileHasEveryKindAndMatchesTheBarracksIntervals()
    {
        var t = SoldierTable.Load(CheckedIn);
        foreach (var (barrack, kind) in AIManager.BaseToNPC) Assert.Equal(AIManager.SpawnTimes[barrack], t[kind].SpawnTime);
    }
}

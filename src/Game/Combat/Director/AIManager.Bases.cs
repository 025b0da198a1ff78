using Kestrune.Engine;

namespace Kestrune;

public partial class AIManager
{
    /// <summary>The enemy's first three structures change places; the enemy attacks the player's three in a new order.</summary>
    public void ShuffleAllBase()
    {
        if (enemyBasePos.Count >= 3)
        {
            for (int i = 0; i < 3; i++)
            {
                int j = Rand.Range(i, 3);
                var a = enemyBasePos[i];
                var b = enemyBasePos[j];
                var p = a.position;
                a.position = b.position;
                b.position = p;
            }
        }
        if (playerBasePos.Count >= 3)
        {
            for (int i = 0; i < 3; i++)
            {
                int j = Rand.Range(i, 3);
                (playerBasePos[i], playerBasePos[j]) = (playerBasePos[j], playerBasePos[i]);
            }
        }
    }

    /// <summary>The enemy base of the level: child c from index 2 on stands when "LevelNo" is at least c - 2.</summary>
    public void SetEnemyBase()
    {
        if (enemyBase is null) return;
        int level = PPController.GetItem(PPKeys.LevelNo);
        for (int c = 2; c < enemyBase.childCount; c++) enemyBase.GetChild(c).gameObject.SetActive(level >= c - 2);
    }
}

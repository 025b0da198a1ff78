/*
 * Drives the popups through the loaded game scene: a test raises a game event, lets scene time
 * pass with Seconds, then reads the popup's public state or taps its buttons. Game builds the
 * world together with a scripted ad service, and Offered takes the free-reinforcement offer to the
 * point where its video can be watched. Waits add up within a test, so each delay is pinned by one
 * check just before it ends and one just after, and changing one wait shifts the later ones. The
 * events and singletons are static and shared by the tests, so handlers are taken off at the end
 * and the world is disposed by its using.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The popups of the wave cycle in the real game scene: the free-reinforcement offer, the rebuild offer and the building information.</summary>
public class WavePopupTests
{
    /// <summary>
    /// Gives a world whose tutorial is past and whose video is loaded; the caller disposes it. The
    /// sdk is returned too, because the tests play the video's course through it and read which
    /// placement was shown.
    /// </summary>
    static (GameWorld w, ScriptedAdMediation sdk) Game(int seed = 1234, params (string key, int value)[] save)
    {
        var sdk = new ScriptedAdMediation();
        var w = new GameWorld(seed: seed, ads: sdk).PastTheTutorial();
        // Saved values go in before LoadGame so the scene starts from them: ("Coin", 5) is what
        // makes the coin test end at 405.
        foreach (var (k, v) in save) Prefs.SetInt(k, v);
        w.LoadGame();
        w.VideoReady(sdk);
        return (w, sdk);
    }

    static FreeUnitPopupUI Offer(GameWorld w) => w.Find<FreeUnitPopupUI>();

    /// <summary>
    /// Slots are read by child position, the emblem at 1 and the count at 2, so reordering a slot's
    /// children breaks this helper and the next.
    /// </summary>
    static string SlotCount(GameObject slot) => slot.transform.GetChild(2).GetComponent<Text>()!.text;

    static Sprite? SlotIcon(GameObject slot) => slot.transform.GetChild(1).GetComponent<Image>()!.sprite;

    /// <summary>The offer made and grown, its video button in.</summary>
    static FreeUnitPopupUI Offered(GameWorld w)
    {
        EventsController.RaiseRewardUnitPopupEvent();
        // The popup opens at 0.5 s and its video button comes 0.3 s after that; 0.85 s passes both
        // with a small margin, while the way out is still hidden.
        w.Seconds(0.5f + 0.35f);
        var offer = Offer(w);
        Assert.True(offer.isOpened);
        return offer;
    }

    /// <summary>
    /// The offer is drawn at random, so its rules are checked over several seeds rather than
    /// against one known draw.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 7, 42, 1234, 99991 };

    /// <summary>
    /// The list holds five distinct kinds in ascending order, then five repeats taken from them.
    /// With kinds 0 to 4 and repeats 2, 2, 0, 3, 4 the counts are 2, 1, 3, 2, 2, which is what the
    /// five slots show, ten in all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheOfferIsTenSoldiersFiveDistinctKindsOnceAndFiveMoreOverThem(int seed)
    {
        var (w, _) = Game(seed);
        using (w)
        {
            var offer = Offer(w);
            EventsController.RaiseRewardUnitPopupEvent();
            // The draw and the registration as last popup both happen inside the event, so they
            // can be checked before any time passes.
            Assert.Same(offer, IPopup.LastPopup);
            var kinds = offer.chosen.Take(5).ToArray();
            Assert.Equal(10, offer.chosen.Count);
            // Removing doubles and sorting leaves the five unchanged only if they were already
            // distinct and ascending, so one comparison proves both.
            Assert.Equal(kinds.Distinct().OrderBy(k => k), kinds);
            Assert.All(kinds, k => Assert.InRange(k, 0, Enum.GetValues<NPCType>().Length - 1));
            Assert.All(offer.chosen.Skip(5), k => Assert.Contains(k, kinds));
            for (int b = 0; b < 5; b++)
            {
                int k = kinds[b];
                Assert.Equal(offer.chosen.Count(c => c == k), offer.indices[k]);
                Assert.Equal(offer.indices[k].ToString(System.Globalization.CultureInfo.InvariantCulture), SlotCount(offer.buttons[b]));
                Assert.Same(GameIcons.Emblem((NPCType)k), SlotIcon(offer.buttons[b]));
            }
            // The five offered kinds already account for all ten, so a count left on any other
            // kind would push the sum over.
            Assert.Equal(10, offer.indices.Values.Sum());

            // it opens half a second later, its video button after 0.3 s more, its way out after 2 s
            Assert.False(offer.isOpened);
            // Counted from the event, the checks fall at 0.55 s (open, no buttons yet), 0.85 s
            // (video button only) and 2.65 s (way out as well).
            w.Seconds(0.55f);
            Assert.True(offer.isOpened);
            Assert.False(offer.upgradeAd!.activeSelf || offer.noThanks!.gameObject.activeSelf);
            w.Seconds(0.3f);
            Assert.True(offer.upgradeAd.activeSelf);
            Assert.False(offer.noThanks!.gameObject.activeSelf);
            // An offer of soldiers keeps the coin button hidden; the coin test asks for the other
            // reward by setting upgradeType to 1.
            Assert.False(offer.freeCoinButton!.activeSelf);
            w.Seconds(1.8f);
            Assert.True(offer.noThanks.gameObject.activeSelf);
        }
    }

    [Fact]
    public void WithExactlyFiveKindsAllFiveAreOfferedInOrder()
    {
        var (w, _) = Game();
        using (w)
        {
            var offer = Offer(w);
            // Five infos for five distinct picks is the smallest pool that works: the draw has to
            // use up every kind, and the repeats must come from the same five. MakeOffer is called
            // directly, so no opening delay is involved.
            offer.soliderSpawnInfos = offer.soliderSpawnInfos.Take(5).ToArray();
            offer.MakeOffer();
            Assert.Equal([0, 1, 2, 3, 4], offer.chosen.Take(5));
            Assert.Equal(10, offer.indices.Values.Sum());
        }
    }

    [Fact]
    public void AWatchedVideoBringsTenSoldiersThroughPortalsAtTheDropPointsWhoStandReadyForTheWave()
    {
        var (w, sdk) = Game();
        using (w)
        {
            var offer = Offered(w);
            // A copy taken before the reward, so the soldiers are compared with what was offered,
            // whatever the list holds later.
            var chosen = offer.chosen.ToArray();
            w.Tap(offer.upgradeAd!.GetComponent<Button>()!);
            Assert.Equal(FreeUnitPopupUI.UnitPlacement, sdk.Shows.Single().placement);
            UpgradePopups.Watch(w, sdk, toTheEnd: true);
            // the popup closes, the soldiers wait unseen in their portals
            Assert.False(offer.isOpened);
            Assert.Null(IPopup.LastPopup);
            var soldiers = offer.soldiers.ToArray();
            Assert.Equal(10, soldiers.Length);
            // Portals are recognised by the name of the particle system's parent, so renaming
            // those objects makes the count zero. A system without a parent gives null here and is
            // left out.
            var portals = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.transform.parent?.name.StartsWith("Portal ", StringComparison.Ordinal) == true).ToArray();
            Assert.Equal(10, portals.Length);
            for (int p = 0; p < 10; p++)
            {
                // The offer, the soldiers and the drop points run in parallel: soldier p is of
                // kind chosen[p] and stands at DropPoints[p]. He is already in the AIManager list
                // of his kind while still unseen.
                var s = soldiers[p];
                Assert.Equal(chosen[p], s.chosen);
                Assert.Equal(-1, s.posIndex);
                Assert.EndsWith("_backup", s.name, StringComparison.Ordinal);
                Assert.Contains(s, AIManager.Instance!.npcSpawnDataList[chosen[p]].list);
                Assert.Equal((NPCType)chosen[p], s.spawnInfo!.npcType);
                Assert.True(Vector3.Distance(WavePopupContent.DropPoints[p], s.transform.position) < 0.01f);
                Assert.Equal(NPCState.Ready, s.state);
            }
            // Two waits of 0.3 s bracket the moment the soldiers come out: hidden after the first,
            // active after the second.
            w.Seconds(0.3f);
            Assert.All(soldiers, s => Assert.False(s.gameObject.activeSelf));
            // 1.5 s after the video: out, ready, still standing where they came
            w.Seconds(0.3f);
            Assert.All(soldiers, s => Assert.True(s.gameObject.activeSelf));
            Assert.All(soldiers, s => Assert.Equal(NPCState.Ready, s.state));
            // their portals go 4 s later
            w.Seconds(3.9f);
            Assert.All(portals, p => Assert.False(EngineObject.Alive(p)));
        }
    }

    [Fact]
    public void SoldiersWhoseVideoEndsAfterTheWaveStartedAttackAsSoonAsTheyAppear()
    {
        var (w, sdk) = Game();
        using (w)
        {
            var offer = Offered(w);
            offer.OnTakeRewardPressed();
            // the wave starts while the video plays: the offer closes, the reward still comes
            EventsController.RaiseSendMsgEvent("Wave Started! Attack The Enemy!", 0);
            // The message is the only sign of the wave raised here, and the flag it sets decides
            // how the soldiers begin: Attacking instead of the Ready of a reward taken before the
            // wave.
            Assert.True(offer.waveStarted);
            UpgradePopups.Watch(w, sdk, toTheEnd: true);
            w.Seconds(1.6f);
            Assert.Equal(10, offer.soldiers.Count);
            Assert.All(offer.soldiers, s => Assert.Equal(NPCState.Attacking, s.state));
        }
    }

    [Fact]
    public void TheCoinOfferSavesItsFourHundredCoinsBeforeItSaysSo()
    {
        var (w, sdk) = Game(save: ("Coin", 5));
        using (w)
        {
            // (the coins saved, the amount shown)
            var coins = new List<(int saved, int shown)>();
            // Reads the saved coins at the very moment the gain is announced. Saved first, the
            // pair is (405, 400); announced first, it would be (5, 400).
            void Heard(int n, Vector3 _) => coins.Add((PPController.GetItem(PPKeys.Coin), n));
            EventsController.OnPlayerGetCoinEvent += Heard;
            var offer = Offer(w);
            // Set before the event is raised, because the offer is made inside that event.
            offer.upgradeType = 1;
            Offered(w);
            offer.OnTakeRewardPressed();
            Assert.Equal(FreeUnitPopupUI.CoinPlacement, sdk.Shows.Single().placement);
            // The video's course is played step by step: shown, rewarded, hidden. The coins may
            // follow up to 2 s later.
            sdk.Display();
            sdk.Reward();
            sdk.Hide();
            Assert.True(w.Until(() => coins.Count > 0, 2f));
            // a quit the moment it shows keeps them
            Assert.Equal([(405, FreeUnitPopupUI.CoinReward)], coins);
            // A further wait shows that the 400 coins are paid once only and that no soldiers come
            // with them.
            w.Seconds(0.55f);
            Assert.Equal(405, PPController.GetItem(PPKeys.Coin));
            Assert.Empty(offer.soldiers);
            // The event is static and outlives this world; a handler left on it would still be
            // called when later tests raise it.
            EventsController.OnPlayerGetCoinEvent -= Heard;
        }
    }

    [Fact]
    public void DecliningClosesTheOfferFreesTheScreenAndTellsTheHero()
    {
        var (w, _) = Game();
        using (w)
        {
            int told = 0;
            void Told() => told++;
            EventsController.OnRewardUnitPopupCloseEvent += Told;
            var offer = Offered(w);
            // The decline button comes later than the video button, so the offer must stand a
            // while longer before it can be tapped.
            w.Seconds(2f);
            w.Tap(offer.noThanks!.GetComponent<Button>()!);
            w.Seconds(0.3f);
            Assert.False(offer.isOpened);
            Assert.Null(IPopup.LastPopup);
            Assert.Equal(1, told);
            Assert.Empty(offer.soldiers);
            EventsController.OnRewardUnitPopupCloseEvent -= Told;
        }
    }

    /// <summary>
    /// Ten soldiers arrive, one is killed, and the victory must open nine leaving portals, none
    /// where the dead one fell. The long wait first matters because the portal search covers the
    /// whole scene and would count arrival portals too.
    /// </summary>
    [Fact]
    public void AfterAWonWaveEveryLivingSoldierOfTheListLeavesThroughHisPortalAndTheDeadAreSkipped()
    {
        var (w, sdk) = Game();
        using (w)
        {
            var offer = Offered(w);
            offer.OnTakeRewardPressed();
            UpgradePopups.Watch(w, sdk, toTheEnd: true);
            // out, and their arrival portals gone
            w.Seconds(5.7f);
            var soldiers = offer.soldiers.ToArray();
            var dead = soldiers[3];
            dead.life!.TakeDamage(100_000);
            // The place is noted at once, since a dead body moves as it sinks.
            var deadAt = dead.transform.position;
            w.Frames(1);

            EventsController.RaiseEnemyTownHallFallEvent();
            w.Seconds(1.05f);
            var portals = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.transform.parent?.name.StartsWith("Portal ", StringComparison.Ordinal) == true).ToArray();
            Assert.Equal(9, portals.Length);
            Assert.DoesNotContain(portals, p => Vector3.Distance(Flat(p.transform.parent!.position), Flat(deadAt)) < 0.01f);
            // Leaving portals are told from arriving ones by their size curves, which must be the
            // very objects held by the offer.
            Assert.All(portals, p => Assert.Same(offer.curveY, p.sizeOverLifetimeY));
            Assert.All(portals, p => Assert.Same(offer.curveXZ, p.sizeOverLifetimeZ));
            Assert.Empty(offer.soldiers);

            // two seconds later they are gone from the field
            w.Seconds(2.05f);
            // Soldiers already destroyed count as gone and are left out, as they have no position
            // to read.
            foreach (var s in soldiers.Where(s => s != dead && EngineObject.Alive(s)))
            {
                Assert.True(s.life!.health <= 0);
                // far off the field, sinking as the dead do
                Assert.Equal(Flat(FreeUnitPopupUI.FarAway), Flat(s.transform.position));
            }
        }
    }

    /// <summary>
    /// Drops the height, so a sinking body or a portal set above the ground still compares equal by
    /// its place on the field.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void TheAttackersTheDirectorHandsOverAtAVictoryLeaveThroughThePortalsOfTheirKinds()
    {
        using var w = new WaveWorld();
        var entry = w.Entry(NPCType.Archer, false);
        var attackers = w.Soldiers(entry, 2);
        // These soldiers were not drawn by an offer, so their kind is set by hand; the portals
        // expected below carry its name.
        foreach (var s in attackers) s.chosen = (int)NPCType.Archer;
        var offer = w.W.Find<FreeUnitPopupUI>();
        Assert.Same(offer, w.Director.freeUnitPopup);
        EventsController.RaiseEnemyTownHallFallEvent();
        // Compared as sets, since the order of the handover does not matter. The next check shows
        // they are moved and not shared: the director's entry no longer lists them.
        Assert.Equal(attackers.ToHashSet(), offer.soldiers.ToHashSet());
        Assert.DoesNotContain(attackers[0], entry.list);
        w.W.Seconds(1.05f);
        var portals = EngineObject.FindObjectsOfType<ParticleSystem>().Where(p => p.transform.parent?.name.StartsWith("Portal " + NPCType.Archer, StringComparison.Ordinal) == true).ToArray();
        Assert.Equal(2, portals.Length);
        w.W.Seconds(2.05f);
        Assert.All(attackers, s => Assert.True(!EngineObject.Alive(s) || s.life!.health <= 0));
    }

    /// <summary>
    /// One fall never opens the offer; the second does so 2 s later, pinned by the checks at 1.9 s
    /// and 2.1 s. A rebuild sets the count to zero, so two more falls are needed for the next
    /// offer.
    /// </summary>
    [Fact]
    public void TheSecondFallenTowerBringsTheRebuildOfferAndARebuildStartsTheCountAgain()
    {
        var (w, sdk) = Game();
        using (w)
        {
            var rebuild = w.Find<RebuildBasePopup>();
            int rebuilt = 0;
            void Rebuilt() => rebuilt++;
            EventsController.OnRebuildAllBaseEvent += Rebuilt;

            EventsController.RaisePlayerBaseFallEvent();
            // Longer than the 2 s delay, so a closed popup here means no offer was due, not that
            // it was still to come.
            w.Seconds(2.5f);
            Assert.False(rebuild.isOpened);
            EventsController.RaisePlayerBaseFallEvent();
            w.Seconds(1.9f);
            Assert.False(rebuild.isOpened);
            w.Seconds(0.2f);
            Assert.True(rebuild.isOpened);
            w.Seconds(0.4f);
            var button = rebuild.GetComponentsInChildren<Button>().Single(b => b.transform.parent?.name == "RebuildVideo");
            w.Tap(button);
            Assert.Equal(RebuildBasePopup.VideoPlacement, sdk.Shows.Single().placement);
            UpgradePopups.Watch(w, sdk, toTheEnd: true);
            Assert.Equal(1, rebuilt);
            Assert.Equal(0, rebuild.fallenBaseCount);
            Assert.False(rebuild.isOpened);

            // one fall after the rebuild offers nothing; the next one does
            EventsController.RaisePlayerBaseFallEvent();
            w.Seconds(2.5f);
            Assert.False(rebuild.isOpened);
            EventsController.RaisePlayerBaseFallEvent();
            w.Seconds(2.5f);
            Assert.True(rebuild.isOpened);
            EventsController.OnRebuildAllBaseEvent -= Rebuilt;
        }
    }

    public static TheoryData<string> VideoFailures => new() { "no video loaded", "video closed early" };

    [Theory]
    [MemberData(nameof(VideoFailures))]
    public void ARebuildWhoseVideoBringsNothingLeavesTheOfferUsable(string failure)
    {
        // Built without Game, which loads a video each time, because one of the two cases needs
        // none.
        var sdk = new ScriptedAdMediation();
        using var w = new GameWorld(ads: sdk).PastTheTutorial().LoadGame();
        if (failure != "no video loaded") w.VideoReady(sdk);
        var rebuild = w.Find<RebuildBasePopup>();
        rebuild.ShowRebuildPopup();
        w.Seconds(0.5f);
        rebuild.OnRebuildPressed();
        if (failure == "video closed early") UpgradePopups.Watch(w, sdk, toTheEnd: false);
        Assert.True(rebuild.isOpened);
        // Being open is not enough: the canvas group must take input again, or the player would
        // face a popup that ignores taps.
        Assert.True(rebuild.canvasGroup!.interactable);
    }

    [Fact]
    public void AFinishedBuildingOpensItsInformationAndClosingTheFirstBarracksArmsTheFirstCountdownFourSecondsLater()
    {
        var (w, _) = Game();
        using (w)
        {
            int armed = 0;
            void Armed() => armed++;
            EventsController.OnWaveTimerStartEvent += Armed;
            var info = w.Find<BaseInfoPopup>();
            var ui = w.Find<UIManager>();
            var texts = BuildingTexts.Load(Path.Combine(GameContent.DefaultDataDirectory, BuildingTexts.FileName));

            // -1 stands for no building and must open nothing.
            EventsController.RaiseBaseCreateEvent(-1);
            Assert.False(info.isOpened);

            EventsController.RaiseBaseCreateEvent((int)BaseType.Hospital);
            Assert.True(info.isOpened);
            Assert.Same(info, ui.currentPopup);
            Assert.Equal((texts.Title(BaseType.Hospital), texts.Info(BaseType.Hospital)), (info.title!.text, info.info!.text));
            // stepping off a zone leaves it up
            EventsController.RaiseUpgradeCloseEvent();
            Assert.True(ui.opened && info.isOpened);
            w.Seconds(0.3f);
            w.Tap(info.GetComponentsInChildren<Button>().Single(b => b.name == "GotIt"));
            w.Seconds(0.3f);
            Assert.False(info.isOpened || ui.opened);
            Assert.Null(ui.currentPopup);
            // Outlasts the 4 s delay, so closing the hospital's information is shown to arm no
            // countdown.
            w.Seconds(4.5f);
            Assert.Equal(0, armed);

            // a kind with no entry keeps the texts it had
            EventsController.RaiseBaseCreateEvent((int)BaseType.EnemyTownHall);
            Assert.Equal(texts.Title(BaseType.Hospital), info.title.text);
            info.ClosePopup();
            w.Seconds(0.3f);

            // the first barrack: closed by another popup, the countdown follows 4 s after the close began
            EventsController.RaiseBaseCreateEvent((int)BaseType.BarrackSwordsman);
            Assert.Equal(texts.Title(BaseType.BarrackSwordsman), info.title.text);
            EventsController.RaiseCloseOtherPopupEvent(null);
            // The two waits put the arming between 3.9 s and 4.1 s after the close. The null names
            // no popup to be spared, so the information closes as well.
            w.Seconds(3.9f);
            Assert.Equal(0, armed);
            w.Seconds(0.2f);
            Assert.Equal(1, armed);
            // closing it again when it is shut does nothing
            info.ClosePopup();
            w.Seconds(4.5f);
            Assert.Equal(1, armed);
            EventsController.OnWaveTimerStartEvent -= Armed;
        }
    }

    /// <summary>
    /// The defeat closes the popup and switches its object off at once, yet the countdown must
    /// still be armed 4 s after the fall. The delay therefore cannot depend on the popup staying
    /// active.
    /// </summary>
    [Fact]
    public void TheFirstBarracksInformationClosedByADefeatStillArmsTheCountdownWhichWaitsForTheRevive()
    {
        var (w, _) = Game();
        using (w)
        {
            var armed = new List<float>();
            void Armed() => armed.Add(Time.timeSinceLevelLoad);
            EventsController.OnWaveTimerStartEvent += Armed;
            var info = w.Find<BaseInfoPopup>();
            var ui = w.Find<UIManager>();
            var d = AIManager.Instance!;
            EventsController.RaiseBaseCreateEvent((int)BaseType.BarrackSwordsman);
            Assert.True(info.isOpened);
            w.Seconds(1f);
            float fell = Time.timeSinceLevelLoad;
            DataManager.Instance!.playerLife!.TakeDamage(1_000_000);
            Assert.False(info.isOpened);
            Assert.False(info.gameObject.activeSelf);
            w.Seconds(4.2f);
            Assert.Single(armed);
            Assert.InRange(armed[0] - fell, 3.9f, 4.1f);
            // armed behind the respawn screen, it stands still until the revive
            float left = d.countdown;
            w.Seconds(3f);
            // Exact equality is meant: the countdown must not be touched at all while the respawn
            // screen is up.
            Assert.Equal(left, d.countdown);
            ui.OnAdsFinished(true);
            w.Seconds(3f);
            // Three seconds of play must take more than one off the countdown, a wide margin that
            // leaves room for the revive itself.
            Assert.True(d.countdown < left - 1f);
            Assert.Single(armed);
            Assert.False(w.Log.Has(LogType.Error, ""));
            EventsController.OnWaveTimerStartEvent -= Armed;
        }
    }

    [Fact]
    public void EveryBuildingOfThePlayersBaseHasItsTitleAndIntroductionAndABadFileIsRefusedByName()
    {
        var texts = BuildingTexts.Load(Path.Combine(GameContent.DefaultDataDirectory, BuildingTexts.FileName));
        foreach (var b in BuildingTexts.Buildings) Assert.False(string.IsNullOrWhiteSpace(texts.Title(b) + texts.Info(b)));
        // A folder with a fresh name for each run, so runs side by side do not overwrite each
        // other's broken file.
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-texts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var path = Path.Combine(dir, BuildingTexts.FileName);
            var good = File.ReadAllText(Path.Combine(GameContent.DefaultDataDirectory, BuildingTexts.FileName));
            // Each row damages one spot of the good file and names the field and the complaint
            // expected in the message. The replacements need the file's exact wording: if that
            // text changes, nothing is broken, Load succeeds and the test fails on the missing
            // exception.
            foreach (var (broken, field, problem) in new[]
            {
                (good.Replace("\"title\": \"Market\"", "\"title\": \"  \"", StringComparison.Ordinal), "buildings.Marketplace.title", "must not be empty"),
                (good.Replace("\"Hospital\":", "\"Hospitals\":", StringComparison.Ordinal), "Hospitals", "is not a known field"),
                (good.Replace("\"info\": \"Trains swordsmen", "\"infos\": \"Trains swordsmen", StringComparison.Ordinal), "infos", "is not a known field"),
            })
            {
                File.WriteAllText(path, broken);
                var e = Assert.Throws<ContentDataException>(() => BuildingTexts.Load(path));
                Assert.Contains(field, e.Message, StringComparison.Ordinal);
                Assert.Contains(problem, e.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            // Runs even when a row fails, and removes the folder with the file still in it.
            Directory.Delete(dir, true);
        }
    }
}

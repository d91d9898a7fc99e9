namespace Skitter.Core;

/// <summary>What changed, posted over the event bus. The comment of each names its payload.</summary>
public enum EventID
{
    /// <summary>int: the round's score after the change.</summary>
    SyncTempScore = 0,
    /// <summary>No payload; nothing posts it.</summary>
    SyncBestScore = 1,
    /// <summary>int: the coins gathered in this round.</summary>
    SyncTempCoin = 2,
    /// <summary>float: the combo meter's fill, 1 = full.</summary>
    SyncCombo = 3,
    /// <summary>ComboLevel: a copy of the combo level just made current.</summary>
    UpCombo = 4,
    /// <summary>float: the round manager's prepare time minus one.</summary>
    CountDown = 5,
    /// <summary>No payload: an item was bought or upgraded.</summary>
    SyncItems = 6,
    /// <summary>No payload: the coin balance changed through the shop.</summary>
    SyncCoin = 7,
    /// <summary>No payload: the playing phase begins.</summary>
    StartRound = 8,
    /// <summary>No payload: the end phase begins.</summary>
    EndRound = 9,
}

using System.Collections;
using EggTumble.Engine;

namespace EggTumble.Game;

/// <summary>
/// Pays coins out visibly: releases a stream of coins from <see cref="CoinStartPosition"/>, one
/// every 0.04 seconds, each flying to <see cref="CoinEndPosition"/> and adding one coin to the
/// wallet when it lands. The coins live under this object.
///
/// A reward is never lost: when this object goes away (the player presses Next or Home while the
/// stream is still running, or the scene is torn down) or the game ends, the coins not yet released
/// are credited at once, and every coin still in the air credits its own coin (<see cref="SlerpTest"/>).
/// A stream asked for while the game is ending pays at once.
/// </summary>
public class CoinCollectAnimation : Behaviour
{
    public static CoinCollectAnimation? Instance;

    /// <summary>The coin template; it carries a <see cref="SlerpTest"/>.</summary>
    public Prefab? CoinObject;
    public Transform? CoinStartPosition;
    public Transform? CoinEndPosition;

    /// <summary>Seconds between two coins leaving the start marker.</summary>
    public const float CoinInterval = 0.04f;

    private static readonly WaitForSeconds intervalWait = new(CoinInterval);

    /// <summary>Coins asked for but not released yet.</summary>
    private int unreleased;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this);

    /// <summary>Pays <paramref name="coinValue"/> coins, one flying coin each; returns at once.</summary>
    public void StartCoinnimation(int coinValue)
    {
        if (coinValue <= 0) return;
        if (!isActiveAndEnabled || Application.isQuitting)
        {
            // Nothing can fly from a hidden holder, nor once no frame follows: pay at once rather than drop the reward.
            UserProfile.AddCoins(coinValue);
            return;
        }
        unreleased += coinValue;
        StartCoroutine(AddCoinAnimation(coinValue));
    }

    public IEnumerator AddCoinAnimation(int coinValue)
    {
        // Stops early once the coins still owed have been paid at once (the game ending).
        for (int i = 0; i < coinValue && unreleased > 0; i++)
        {
            unreleased--;
            if (!Release()) UserProfile.AddCoins(1);
            yield return intervalWait;
        }
    }

    /// <summary>Spawns one coin at the start marker and sends it off; false when there is nothing to spawn.</summary>
    private bool Release()
    {
        if (CoinObject is null || CoinStartPosition == null || CoinEndPosition == null) return false;
        var coin = Instantiate(CoinObject, transform);
        var start = CoinStartPosition.position;
        coin.transform.position = start;
        coin.SetActive(true);
        var flight = coin.GetComponent<SlerpTest>();
        if (flight == null)
        {
            Log.Error($"coin template '{CoinObject.name}' has no SlerpTest; its coin is paid at once");
            Destroy(coin);
            return false;
        }
        flight.startPosition = start;
        flight.endPosition = CoinEndPosition.position;
        flight.coinsToAdd = 1;
        flight.StartAnimationProcess(true);
        return true;
    }

    protected override void OnDisable() => PayUnreleased();

    private void OnApplicationQuit() => PayUnreleased();

    private void PayUnreleased()
    {
        int owed = unreleased;
        unreleased = 0;
        if (owed > 0) UserProfile.AddCoins(owed);
    }
}

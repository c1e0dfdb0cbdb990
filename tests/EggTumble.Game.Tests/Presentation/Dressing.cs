/*
 * Builds in code what the dressing tests need, without loading the game scene: named one-pixel
 * textures, figures with a body to dress, and a Stage holding a GamePlay with its figures and
 * level parent. Textures are told apart by name, which is how DressOf reports what a figure wears.
 * A Stage must be disposed while its World still exists, since it destroys its objects there and
 * resets the game's statics.
 */
using EggTumble.Engine;

namespace EggTumble.Game.Tests;

/// <summary>Characters, dress textures and a level presentation built in code for dressing tests.</summary>
internal static class Dressing
{
    public static Texture2D Texture(string name) => new(name, 1, 1, new[] { Color.white });

    /// <summary>Texture sets for characters 1.., dress d of character c named "c{c}d{d}".</summary>
    public static List<CharacterTextures> Sets(params int[] dressCounts) =>
        dressCounts.Select((n, i) => new CharacterTextures
        {
            CharacterID = i + 1,
            TextureList = Enumerable.Range(1, n).Select(d => Texture($"c{i + 1}d{d}")).ToList(),
        }).ToList();

    /// <summary>A character as the game authors it: a body renderer on the direct child "Stick_Man", sharing one material.</summary>
    public static GameObject Figure(World world, string name, Material shared)
    {
        var go = new GameObject(name, world, null);
        var body = new GameObject("Stick_Man", world, null);
        body.AddComponent<SkinnedMeshRenderer>().sharedMaterial = shared;
        body.transform.SetParent(go.transform);
        world.AddToScene(go);
        return go;
    }

    /// <summary>
    /// Null when the body has no material or the material no texture; the child "Stick_Man" itself
    /// must exist.
    /// </summary>
    public static string? DressOf(GameObject figure) =>
        figure.transform.Find("Stick_Man")!.GetComponent<SkinnedMeshRenderer>()!.sharedMaterial?.mainTexture?.name;

    /// <summary>A level presentation with the player's figure and two bots; disposing removes it again.</summary>
    public sealed class Stage : IDisposable
    {
        public Stage(World world, Action<GamePlay>? authored = null)
        {
            World = world;
            // The three figures start on this one material, so writing a new texture into it,
            // instead of giving the player another material, would change the bots too.
            var shared = new Material("Dress") { mainTexture = Texture("authored") };
            Player = Figure(world, "MyPlayer", shared);
            Bot1 = Figure(world, "Bot_1", shared);
            Bot2 = Figure(world, "Bot_2", shared);
            LevelParent = new GameObject("LevelParent", world, null);
            world.AddToScene(LevelParent);
            // A child that is there from the start, so that tests can see whether a level change
            // clears it.
            world.AddToScene(new GameObject("Stray", world, null), LevelParent.transform);
            var go = new GameObject("GamePlay", world, null);
            GamePlay = go.AddComponent<GamePlay>();
            GamePlay.LevelParent = LevelParent;
            GamePlay.MyPlayer = Player.transform;
            GamePlay.ListOfPlayers = new[] { Player, Bot1, Bot2 }.Select(p => new BotParameters { playerObject = p }).ToList();
            // Runs after the fields are filled and before the object joins the scene, so a test's
            // changes are in place by then.
            authored?.Invoke(GamePlay);
            world.AddToScene(go);
        }

        public World World { get; }
        public GamePlay GamePlay { get; }
        public GameObject Player { get; }
        public GameObject Bot1 { get; }
        public GameObject Bot2 { get; }
        public GameObject LevelParent { get; }

        /// <summary>
        /// Read anew at each enumeration; a child still waiting for destruction is listed too.
        /// </summary>
        public IEnumerable<string> LevelCopies =>
            Enumerable.Range(0, LevelParent.transform.childCount).Select(i => LevelParent.transform.GetChild(i).gameObject.name);

        public void Dispose()
        {
            foreach (var go in new[] { GamePlay.gameObject, Player, Bot1, Bot2, LevelParent }) World.DestroyNow(go);
            GameStatics.Reset();
        }
    }
}

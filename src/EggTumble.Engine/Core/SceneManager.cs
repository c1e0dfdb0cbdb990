namespace EggTumble.Engine;

/// <summary>Scene loading by build index, at the end of the current frame.</summary>
public static class SceneManager
{
    public static void LoadScene(int buildIndex) => World.Current.RequestSceneLoad(buildIndex);

    public static int ActiveSceneIndex => World.Current.ActiveSceneIndex;
}

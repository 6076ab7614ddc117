using System.Collections;

namespace Lastdrop.Game;

/// <summary>The splash scene's timer: the main menu follows after <see cref="Seconds"/>.</summary>
public sealed class ADSPLASH : Behaviour
{
    public const float Seconds = 6f;

    public GameObject? AD;

    protected override void Start()
    {
        AD = GameObject.Find("AdsInit");
        StartCoroutine(Tempo());
    }

    IEnumerator Tempo()
    {
        yield return new WaitForSeconds(Seconds);
        SceneManager.LoadScene(MainMenuScene.SceneName);
    }
}

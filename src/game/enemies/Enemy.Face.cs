using System.Collections;
using Hatchet.Platform.Core;
using Hatchet.Platform.Rendering;

namespace Hatchet.Game.Enemies;

// The face: one texture of faceTextures on the face's own material, and the blinking of a calm enemy.
public sealed partial class Enemy
{
    public enum FaceType
    {
        normal = 0,
        blink = 1,
        ouch = 2,
        angry = 3,
        dead = 4,
    }

    /// <summary>Indices into faceTextures; the list holds at least eight.</summary>
    internal const int NormalFace = 0;
    internal const int BlinkFace = 1;
    internal const int FirstAngryFace = 2;
    internal const int FirstOuchFace = 5;
    internal const int DeadFace = 7;
    internal const int FaceTextureCount = 8;

    /// <summary>Shows a wince, an angry face or the dead face; normal and blink belong to the blink sequence alone.</summary>
    private void SetFaceByType(FaceType _faceType)
    {
        switch (_faceType)
        {
            case FaceType.ouch:
                ShowFace(Random.Range(FirstOuchFace, DeadFace));
                faceType = FaceType.ouch;
                break;
            case FaceType.angry:
                ShowFace(Random.Range(FirstAngryFace, FirstOuchFace));
                faceType = FaceType.angry;
                break;
            case FaceType.dead:
                ShowFace(DeadFace);
                faceType = FaceType.dead;
                break;
        }
    }

    /// <summary>Blinks a calm enemy every 5 to 10 s; ends for good once any other face has been shown.</summary>
    private IEnumerator FaceBlinkCor()
    {
        const float blinkTime = 0.3f;
        const float pauseBeforeNextBlink = 10f;
        var blinkStart = 0f;
        var nextBlink = 0f;
        while (true)
        {
            var began = faceType;
            if (faceType == FaceType.normal && nextBlink < Time.time)
            {
                faceType = FaceType.blink;
                ShowFace(BlinkFace);
                blinkStart = Time.time;
            }
            if (faceType == FaceType.blink && Time.time >= blinkStart + blinkTime)
            {
                ShowFace(NormalFace);
                faceType = FaceType.normal;
                nextBlink = Time.time + Random.Range(5f, pauseBeforeNextBlink);
            }
            if (began != FaceType.normal && began != FaceType.blink)
            {
                yield return Wait.EndOfFrame;
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    private void ShowFace(int index) => face.Get<MeshRenderer>()!.material.mainTexture = faceTextures[index];
}

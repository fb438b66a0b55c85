/// <summary>Zero to three stars; raising the count lights them one by one with a burst each, lowering is at once.</summary>
public sealed class ScoreStarsControl : GameComponent
{
    const float starPause = 0.3f;

    int state;
    int nextState;
    public SceneObject[] stars = Array.Empty<SceneObject>();
    float timer;
    // The star waited for is said once, not on every frame of its wait.
    int announced;

    internal int State => state;

    protected internal override void OnStart()
    {
        timer = starPause;
        state = 0;
        nextState = 0;
    }

    protected internal override void OnUpdate()
    {
        if (nextState <= state) return;
        if (announced != state + 1)
        {
            announced = state + 1;
            Log.Write("there is a next state");
        }
        if (timer < 0f)
        {
            state++;
            Log.Write("increased state to " + state);
            SetStars(state, true);
            timer = starPause;
        }
        else
        {
            timer -= Time.deltaTime;
        }
    }

    public void ChangeState(int _newState)
    {
        Log.Write("cur state : " + state + " state to go : " + _newState);
        nextState = _newState;
        if (_newState < state)
        {
            state = _newState;
            SetStars(_newState, false);
        }
    }

    public void SetState(int _state)
    {
        state = _state;
        nextState = _state;
        SetStars(_state, false);
    }

    void SetStars(int _state, bool _playAnim)
    {
        int shown = _state is >= 1 and <= 3 ? _state : 0;
        for (int k = 0; k < stars.Length; k++) stars[k].SetActive(k < shown);
        if (_playAnim && shown > 0) stars[shown - 1].transform.GetChild(0).gameObject.GetComponent<ParticleEffect>()?.Play();
    }
}

namespace Lastdrop.Game;

/// <summary>A fuel can's effect: hands its fuel to the nearest car within reach ("ApplyFuel"), then goes.</summary>
public sealed class FuelApplying : ItemEffect
{
    public float FuelPlus = 100f;
    /// <summary>A car must be closer than this.</summary>
    public float MinDistance = 2f;

    protected override void Start()
    {
        ICarController? nearest = null;
        float best = MinDistance;
        Vector3 here = transform.position;
        foreach (ICarController car in FindObjectsOfType<ICarController>())
        {
            float d = Vector3.Distance(car.transform.position, here);
            if (d < best)
            {
                best = d;
                nearest = car;
            }
        }
        nearest?.gameObject.SendMessage("ApplyFuel", FuelPlus);
        Destroy(gameObject);
    }
}

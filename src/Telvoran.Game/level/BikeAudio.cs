using System.Collections;

namespace Telvoran.Game;

/// <summary>Engine, gear and skid sound of a motorbike, made from the kit's vehicle state.</summary>
public class BikeAudio : Component
{
    public BikeController? bikeController;
    public int lastGear;
    public AudioSource? highRPMAudio;
    public AudioSource? skidSound;
    public AudioClip? engineStartSound;
    public AudioClip? gearingSound;
    public AudioClip? IdleRPM;
    public AudioClip? highRPM;
    public AudioClip? skid;
    public bool isSkidingFront;
    public bool isSkidingRear;
    public AudioSource? engineSource;

    protected override void Start()
    {
        highRPMAudio = gameObject.AddComponent<AudioSource>();
        highRPMAudio.loop = true;
        highRPMAudio.playOnAwake = false;
        highRPMAudio.clip = highRPM;
        highRPMAudio.pitch = 0;
        highRPMAudio.volume = 0;

        skidSound = gameObject.AddComponent<AudioSource>();
        skidSound.loop = false;
        skidSound.playOnAwake = false;
        skidSound.clip = skid;
        skidSound.pitch = 1;
        skidSound.volume = 1;

        bikeController = GetComponent<BikeController>();
        engineSource = GetComponent<AudioSource>();
        if (engineSource != null && engineStartSound != null) engineSource.PlayOneShot(engineStartSound);
        StartCoroutine(EngineRoutine());
        lastGear = bikeController?.currentGear ?? 0;
    }

    IEnumerator EngineRoutine()
    {
        yield return new WaitForSeconds(1f);
        if (engineSource != null)
        {
            engineSource.clip = IdleRPM;
            engineSource.Play();
        }
        highRPMAudio?.Play();
    }

    protected override void Update()
    {
        var kit = bikeController;
        if (kit == null || engineSource == null || highRPMAudio == null || skidSound == null) return;
        float q = kit.maxEngineRPM == 0 ? 0 : MathF.Abs(kit.engineRPM / kit.maxEngineRPM);
        engineSource.pitch = q + 1;
        engineSource.volume = 1 - q;
        highRPMAudio.pitch = q;
        highRPMAudio.volume = q;

        if (Input.GetKey(KeyCode.R))
        {
            engineSource.Stop();
            engineSource.pitch = 1;
            if (engineStartSound != null) engineSource.PlayOneShot(engineStartSound);
            StartCoroutine(EngineRoutine());
        }

        if (kit.currentGear != lastGear)
        {
            if (gearingSound != null) engineSource.PlayOneShot(gearingSound);
            lastGear = kit.currentGear;
        }

        float speed = kit.bikeSpeed;
        float stiffness = kit.rearWheel?.sidewaysFriction.stiffness ?? 1f;
        if (stiffness < 0.5f && !isSkidingRear && speed > 1)
        {
            skidSound.Play();
            isSkidingRear = true;
        }
        else if ((stiffness >= 0.5f && isSkidingRear) || speed <= 1)
        {
            skidSound.Stop();
            isSkidingRear = false;
        }

        float torque = kit.frontWheel?.brakeTorque ?? 0f;
        if (torque >= kit.frontBrakePower && !isSkidingFront && speed > 1)
        {
            skidSound.Play();
            isSkidingFront = true;
        }
        else if ((torque < kit.frontBrakePower && isSkidingFront) || speed <= 1)
        {
            skidSound.Stop();
            isSkidingFront = false;
        }
    }
}

/// <summary>Feeds the input axes to the car mover each physics step.</summary>
public class CarControl : Component
{
    public CarMover? carController;

    protected override void Awake() => carController = GetComponent<CarMover>();

    protected override void FixedUpdate()
    {
        if (carController == null) return;
        var kit = GetComponent<BikeController>();
        if (kit != null && !kit.activeControl) return;
        if (M_PlayerController.levelfinishTriggered && GetComponent<M_PlayerController>() != null)
        {
            BrakeOnRunout();
            return;
        }
        float steer = Input.GetAxis("Horizontal");
        float pedal = Input.GetAxis("Vertical");
        float handbrake = Input.GetAxis("Jump");
        carController.Move(pedal, pedal, handbrake, steer);
    }

    // Where the car comes to rest after the finish: this far before the course's end point (the end of the deck).
    const float StopShortOfEnd = 8f;

    /// <summary>
    /// After the finish the run is over: the controls are let go and the car is slowed evenly so that it
    /// stands still a few metres before the end of the deck, whatever speed it crossed the line at
    /// (a fast car would otherwise hit the end of the course at full speed).
    /// </summary>
    void BrakeOnRunout()
    {
        carController!.Move(0f, 0f, 0f, 0f);
        var body = GetComponent<Rigidbody>();
        var end = MissionController.max?.LevelEndPoint;
        if (body == null || end == null) return;
        var v = body.velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float speed = flat.Length();
        if (speed < 0.05f) return;
        var toEnd = end.transform.position - transform.position;
        float room = MathF.Max(1f, new Vector3(toEnd.X, 0f, toEnd.Z).Length() - StopShortOfEnd);
        // Constant deceleration that ends at rest in the room left: v² = 2·a·d.
        float step = Time.fixedDeltaTime;
        float slow = MathF.Min(speed, speed * speed / (2f * room) * step);
        body.AddForce(-flat / speed * slow, ForceMode.VelocityChange);
    }
}

/// <summary>A test drive: space starts pushing the rear wheels.</summary>
public class carScript : Component
{
    public int enginePower;
    public WheelState? wheelRR;
    public WheelState? wheelRL;
    public bool go;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) go = true;
        if (!go) return;
        if (wheelRR != null) wheelRR.motorTorque = enginePower;
        if (wheelRL != null) wheelRL.motorTorque = enginePower;
    }
}

# Re-derives the session's continue and round-over click times against the current build.
import json, subprocess, sys
base = [e for e in json.load(open('docs/sessions/full-session.json')) if e.get('click') not in ('ContinueCoinsButton','ContinueVideoButton','ShopHealthButton','NextButton','PauseButton','PauseHomeButton') and not (e.get('click')=='FreeCoinsButton' and e['t']>100)]
def hook(pairs):
    d={}
    for k,v in pairs:
        if k in d: d[k+'2']=v
        else: d[k]=v
    return d
def run(script, seconds):
    json.dump(script, open('/tmp/derive-script.json','w'), indent=1)
    subprocess.run('rm -rf /tmp/derive-d', shell=True)
    subprocess.run(['dotnet','run','--project','src/Game','--no-build','--','--headless','--seconds',str(seconds),'--data-dir','/tmp/derive-d','--input','/tmp/derive-script.json','--report','/tmp/derive-r.json'], stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    r = json.load(open('/tmp/derive-r.json'), object_pairs_hook=hook)
    return [e for e in r['events'] if e['type'] in ('continueOffered','roundOver','continue','clickRefused')]
script = list(base)
t = 60
for step, button in enumerate(['ContinueCoinsButton', 'ContinueVideoButton', None]):
    while True:
        ev = run(script, t + 120)
        offers = [e for e in ev if e['type']=='continueOffered']
        if len(offers) > step: break
        t += 120
    death = offers[step]['frame'] / 60
    print('death', step + 1, round(death, 2), file=sys.stderr)
    if button: script.append({"t": round(int(death) + 2.0, 1), "click": button})
    else:
        end = int(death) + 8
        script += [{"t": end - 1.5, "click": "ShopHealthButton"}, {"t": end, "click": "NextButton"}, {"t": end + 4, "click": "PauseButton"}, {"t": end + 6, "click": "PauseHomeButton"}, {"t": end + 9, "click": "FreeCoinsButton"}]
        print('seconds', end + 16, file=sys.stderr)
json.dump(script, open('docs/sessions/full-session.json','w'), indent=1)

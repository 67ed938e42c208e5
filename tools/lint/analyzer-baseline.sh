#!/usr/bin/env bash
# Writes the analyzer baseline: the .NET analyzers' recommended rules and the enforced style rules are warnings (errors, with
# TreatWarningsAsErrors), except where a file already broke one when the baseline was taken. Those
# file-and-rule pairs go into the marked block at the end of .editorconfig as suggestions, so new
# files and new rules are held to the standard while old debt is paid off file by file.
# Run it after paying some off (the block only shrinks by hand, never by accident).
set -euo pipefail
cd "$(dirname "$0")/../.."
begin='# >>> analyzer baseline (tools/lint/analyzer-baseline.sh)'
end='# <<< analyzer baseline'

# Drop the old block, build everything with warnings as warnings, and collect file/rule pairs.
python3 - "$begin" "$end" <<'PY'
import sys, re
b, e = sys.argv[1], sys.argv[2]
s = open('.editorconfig').read()
s = re.sub(r'\n?' + re.escape(b) + r'.*?' + re.escape(e) + r'\n', '\n', s, flags=re.S)
open('.editorconfig', 'w').write(s.rstrip('\n') + '\n')
PY
log=$(mktemp)
dotnet build Vialora.slnx --no-incremental -p:TreatWarningsAsErrors=false -nologo -v q -clp:NoSummary >"$log" 2>&1 || true
python3 - "$begin" "$end" "$log" "$PWD" <<'PY'
import sys, re, collections
b, e, log, root = sys.argv[1:5]
pairs = collections.defaultdict(collections.Counter)
seen = set()
for line in open(log):
    m = re.match(r'\s*(/[^(]+)\((\d+,\d+)\): warning ((?:CA|IDE)\d+):', line)
    if not m: continue
    path, where, rule = m.groups()
    # A project built for two references prints its warnings twice.
    if not path.startswith(root + '/') or (path, where, rule) in seen: continue
    seen.add((path, where, rule))
    # Layout and names are fixed, never baselined: dotnet format mends the one, the rename the other.
    if rule in ('IDE0055', 'IDE1006'): continue
    pairs[path[len(root) + 1:]][rule] += 1
errors = [l for l in open(log) if ': error ' in l]
if errors:
    sys.stderr.write(''.join(errors[:20]))
    sys.exit('the build has errors; no baseline written')
out = [b, '# Rules these files broke when the baseline was taken (count of places). Remove a line once its file is clean.']
total = 0
for path in sorted(pairs):
    out.append(f'[{path}]')
    for rule, n in sorted(pairs[path].items()):
        out.append(f'dotnet_diagnostic.{rule}.severity = suggestion # {n}')
        total += n
out.append(e)
with open('.editorconfig', 'a') as f:
    f.write('\n' + '\n'.join(out) + '\n')
print(f'baseline: {total} places in {len(pairs)} files')
PY
rm -f "$log"

// Writes the game's SVG icon sources from the game-icons set.
//
//   node tools/art/import-icons.mjs <folder of @iconify-json/game-icons> [content/icons]
//
// The list of icons (our name -> set name and tint) is icons.json beside this script. Each icon becomes a plain
// SVG file content/icons/<category>/<name>.svg filled with its tint, and content/icons/ATTRIBUTION.md lists
// every icon with its source name, authors and licence. Files this script wrote before and that the list no
// longer names are removed; other files are left alone. See README.md for the full steps.
import fs from 'node:fs';
import path from 'node:path';
import { fileURLToPath } from 'node:url';

const here = path.dirname(fileURLToPath(import.meta.url));
const [pkgDir, outArg] = process.argv.slice(2);
if (!pkgDir) {
  console.error('usage: node tools/art/import-icons.mjs <folder of @iconify-json/game-icons> [content/icons]');
  process.exit(2);
}

const outDir = path.resolve(outArg ?? path.join(here, '..', '..', 'content', 'icons'));
const set = JSON.parse(fs.readFileSync(path.join(pkgDir, 'icons.json'), 'utf8'));
const info = JSON.parse(fs.readFileSync(path.join(pkgDir, 'info.json'), 'utf8'));
const pkg = JSON.parse(fs.readFileSync(path.join(pkgDir, 'package.json'), 'utf8'));
const list = JSON.parse(fs.readFileSync(path.join(here, 'icons.json'), 'utf8'));
const marker = 'imported from game-icons';

function resolve(name) {
  // Aliases point at a parent icon, possibly flipped or turned.
  if (set.icons[name]) return { body: set.icons[name].body, width: set.icons[name].width, height: set.icons[name].height };
  const alias = set.aliases?.[name];
  if (alias) {
    const parent = resolve(alias.parent);
    if (parent && !alias.rotate && !alias.hFlip && !alias.vFlip) return parent;
  }
  return null;
}

function authorsOf(name) {
  // The set's metadata names its authors per icon where it has them; otherwise the set's author stands for all.
  const perIcon = set.icons[name]?.author ?? set.info?.authors?.[name];
  if (perIcon) return typeof perIcon === 'string' ? perIcon : perIcon.name;
  return info.author?.name ?? 'game-icons.net';
}

const names = Object.keys(list.icons).sort();
const written = new Set();
const missing = [];
const rows = [];
for (const key of names) {
  const [source, tintName] = list.icons[key];
  const tint = list.tints[tintName];
  if (!/^[a-z0-9_]+(\/[a-z0-9_]+)+$/.test(key) || !tint) {
    console.error(`bad entry ${key}: names are lower_snake_case below a category, tints come from the list`);
    process.exit(1);
  }

  const icon = resolve(source);
  if (!icon) {
    missing.push(`${key} (${source})`);
    continue;
  }

  const w = icon.width ?? set.width ?? 512;
  const h = icon.height ?? set.height ?? 512;
  const body = icon.body.replaceAll('currentColor', tint);
  const svg = `<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 ${w} ${h}" width="${w}" height="${h}">` +
    `<!-- ${marker} "${source}", ${info.license.title} -->${body}</svg>\n`;
  const file = path.join(outDir, ...key.split('/')) + '.svg';
  fs.mkdirSync(path.dirname(file), { recursive: true });
  fs.writeFileSync(file, svg);
  written.add(path.resolve(file));
  rows.push(`| ${key} | ${source} | ${authorsOf(source)} |`);
}

// Remove what an earlier run wrote and the list no longer has.
function walk(dir) {
  for (const e of fs.readdirSync(dir, { withFileTypes: true })) {
    const p = path.join(dir, e.name);
    if (e.isDirectory()) walk(p);
    else if (e.name.endsWith('.svg') && !written.has(path.resolve(p)) && fs.readFileSync(p, 'utf8').includes(marker)) fs.rmSync(p);
  }
}
walk(outDir);

const md = [
  '# Icon attribution',
  '',
  `The icons in this folder are from the ${info.name} set (game-icons.net), version ${pkg.version} of its Iconify package,`,
  `by ${info.author?.name ?? 'the game-icons.net authors'} (the game-icons.net authors), licensed under ${info.license.title}`,
  `(${info.license.spdx}, https://creativecommons.org/licenses/by/3.0/).`,
  'They were recoloured (each file is filled with one tint) and are drawn by the content build with an outline and a shadow.',
  'The package names its authors for the set as a whole, not per icon; the authors column gives what it names, and',
  "each icon's own author is credited on its page at game-icons.net.",
  '',
  'Written by tools/art/import-icons.mjs; do not edit by hand.',
  '',
  '| icon | game-icons name | authors |',
  '| --- | --- | --- |',
  ...rows,
  '',
].join('\n');
fs.writeFileSync(path.join(outDir, 'ATTRIBUTION.md'), md);
console.log(`${rows.length} icons written to ${outDir}`);
if (missing.length) {
  console.error(`not in the set: ${missing.join(', ')}`);
  process.exit(1);
}
